/*
 * Sends the service's own log lines to DiagnosticLog. CreateLogger chooses by category name, and
 * the nested Logger then prefixes each line and picks the DiagnosticLog method, looking at the
 * exception first and the level second.
 */
using Solitaire.Core;

namespace Solitaire.Server;

/// <summary>
/// Writes the in-process service's own log lines (its refusals, stored games, seeding) into the
/// game's diagnostic log; the framework's lines stay out, as in the standalone service.
/// </summary>
internal sealed class EmbeddedLogProvider : ILoggerProvider
{
    /// <summary>
    /// The ordinal match includes the dot: "Solitaire.Server.Seeding" gets a real logger,
    /// "Microsoft.AspNetCore" the shared one that discards its lines.
    /// </summary>
    public ILogger CreateLogger(string categoryName) =>
        categoryName.StartsWith("Solitaire.", StringComparison.Ordinal) ? new Logger(categoryName) : Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    public void Dispose()
    {
    }

    private sealed class Logger(string category) : ILogger
    {
        /// <summary>
        /// Keeps what follows the last dot, so "Solitaire.Server.Games.RankedGameService" gives
        /// "Game service (RankedGameService): ".
        /// </summary>
        private readonly string prefix = "Game service (" + category[(category.LastIndexOf('.') + 1)..] + "): ";

        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= LogLevel.Information;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
            {
                return;
            }

            var message = prefix + formatter(state, exception);
            // The exception outranks the level: even an Information line that carries one goes to
            // DiagnosticLog.Exception.
            if (exception is not null)
            {
                DiagnosticLog.Exception(message, exception);
            }
            else if (logLevel >= LogLevel.Warning)
            {
                DiagnosticLog.Warning(message);
            }
            else
            {
                DiagnosticLog.Info(message);
            }
        }
    }
}
