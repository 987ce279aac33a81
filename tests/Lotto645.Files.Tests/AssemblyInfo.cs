// The rules under test are the file modes of a system that has them.
[assembly: System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
