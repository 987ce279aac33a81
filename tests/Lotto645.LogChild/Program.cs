using System.Diagnostics;
using System.Globalization;
using Lotto645.Desktop.Platform;
using Lotto645.Engine.Platform;
using Lotto645.LogChild;

// A second writer of the app's log for the tests of two processes logging at once: says "ready" with its log
// open, waits for a line on standard input so the writers start together, then logs its lines through the
// app's own log file for the given time, closes it and says how many it logged. Line i of writer W is "W i "
// and a payload whose length and letters follow from W and i, so the test can tell a whole line from a cut
// or spliced one.
if (args.Length != 5)
{
    Console.Error.WriteLine("usage: Lotto645.LogChild <state folder> <writer> <seconds> <rotate bytes> <kept files>");
    return 2;
}
string writer = args[1];
var span = TimeSpan.FromSeconds(double.Parse(args[2], CultureInfo.InvariantCulture));
long rotateBytes = long.Parse(args[3], CultureInfo.InvariantCulture);
int keep = int.Parse(args[4], CultureInfo.InvariantCulture);

int lines = 0;
using (var log = new LogFile(args[0], TextWriter.Null, rotateBytes, keep))
{
    Console.WriteLine("ready");
    Console.Out.Flush();
    if (Console.ReadLine() == null) return 3;
    // For a time rather than a count, so the two write at the same time however the machine schedules their
    // starts; a few lines at a time, so their lines interleave rather than each writing one long batch.
    var clock = Stopwatch.StartNew();
    while (clock.Elapsed < span)
    {
        for (int k = 0; k < 8; k++) log.Write(new LogEntry(LogLevel.Info, LogChildLine.Text(writer, lines++)));
        log.Flush();
        Thread.Sleep(1);
    }
}
Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"done {lines}"));
return 0;
