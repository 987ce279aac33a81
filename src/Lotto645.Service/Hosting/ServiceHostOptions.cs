namespace Lotto645.Service.Hosting;

/// <param name="Quiet">In-process hosting: only warnings and errors are logged, and the host leaves Ctrl+C to its owner.</param>
internal sealed record ServiceHostOptions(string DataDir, string Urls, TimeProvider Time, bool Quiet);
