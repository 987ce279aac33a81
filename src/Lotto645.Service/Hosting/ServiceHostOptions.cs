using Microsoft.Extensions.Logging;

namespace Lotto645.Service.Hosting;

/// <param name="Quiet">In-process hosting: only warnings and errors are logged, and the host leaves Ctrl+C to its owner.</param>
/// <param name="KeepBadFilesAside">A config.json or database that cannot be read is moved aside and the service starts afresh
/// (the app's own service, whose data is rebuildable); otherwise the start fails with the reason (a deployment).</param>
/// <param name="LogSink">Takes the service's log besides the console; tests read it.</param>
/// <param name="Sync">Time-out and spacing of requests to the results source; the defaults when null.</param>
/// <param name="Database">A PostgreSQL connection string (--db, the environment); when not null it is taken over config.json's "database"; SQLite when empty.</param>
/// <param name="JsonLog">The console log as one JSON object a line, for log collectors.</param>
/// <param name="DrawUrl">The results address set above config.json (environment, command line); null takes config.json's, read again as it changes.</param>
/// <param name="LogLevel">The console log's least level (not in quiet mode); each request's own line is at Debug.</param>
/// <param name="MinuteSummary">One line each minute at Information: the requests, 5xx answers and reports stored (a deployment's).</param>
/// <param name="Operator">The API document and metrics of a deployment; none in the app's own service.</param>
/// <param name="OwnerLog">The log of the process hosting the service, in place of the console: it takes the warnings and errors.</param>
internal sealed record ServiceHostOptions(string DataDir, string Urls, TimeProvider Time, bool Quiet, bool KeepBadFilesAside = false,
    ILoggerProvider? LogSink = null, Sync.SyncOptions? Sync = null, string? Database = null, bool JsonLog = false,
    ILoggerProvider? OwnerLog = null, string? DrawUrl = null, LogLevel LogLevel = LogLevel.Information,
    bool MinuteSummary = false, OperatorEndpoints? Operator = null);
