using System.Globalization;
using Lotto645.Desktop.Platform;
using Lotto645.Engine.Platform;
using Lotto645.LogChild;

// A second writer of the app's log for the tests of two processes logging at once: says "ready" with its log
// open, waits for a line on standard input so the writers start together, then logs its lines through the
// app's own log file and closes it. Line i of writer W is "W i " and a payload whose length and letters follow
// from W and i, so the test can tell a whole line from a cut or spliced one.
if (args.Length != 5)
{
    Console.Error.WriteLine("usage: Lotto645.LogChild <state folder> <writer> <lines> <rotate bytes> <kept files>");
    return 2;
}
string writer = args[1];
int lines = int.Parse(args[2], CultureInfo.InvariantCulture);
long rotateBytes = long.Parse(args[3], CultureInfo.InvariantCulture);
int keep = int.Parse(args[4], CultureInfo.InvariantCulture);

using (var log = new LogFile(args[0], TextWriter.Null, rotateBytes, keep))
{
    Console.WriteLine("ready");
    Console.Out.Flush();
    if (Console.ReadLine() == null) return 3;
    for (int i = 0; i < lines; i++)
    {
        log.Write(new LogEntry(LogLevel.Info, LogChildLine.Text(writer, i)));
        // Now and then the writer waits for its lines to be out, so the two interleave rather than each
        // writing one long batch.
        if (i % 64 == 0) log.Flush();
    }
}
Console.WriteLine("done");
return 0;
