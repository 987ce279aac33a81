using Lotto645.Files;

// A writer for the kill tests: saves one of two contents over the file again and again, through the app's
// atomic writer, until it is killed. Says "ready" once the first save is on disk.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Lotto645.SaveChild <file>");
    return 2;
}
string path = args[0];
var contents = new[] { Content('a', 1_000), Content('b', 2_000_000) };
AtomicFile.WriteAllBytes(path, contents[0]);
Console.WriteLine("ready");
Console.Out.Flush();
for (long i = 1; ; i++) AtomicFile.WriteAllBytes(path, contents[i % 2]);

static byte[] Content(char c, int length)
{
    var bytes = new byte[length];
    Array.Fill(bytes, (byte)c);
    bytes[^1] = (byte)'\n';
    return bytes;
}
