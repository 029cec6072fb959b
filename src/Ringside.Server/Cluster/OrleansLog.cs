using Microsoft.Extensions.Logging;

namespace Ringside.Server.Cluster;

/// <summary>
/// Orleans' own warnings and errors in the server's log, so a member's view of the cluster (a member it suspects, a
/// call that timed out) sits beside what the server did about it.
/// </summary>
sealed class OrleansLog(ServerLog log, LogLevel least) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new Category(log, least, categoryName);

    public void Dispose()
    {
    }

    sealed class Category(ServerLog log, LogLevel least, string name) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

        public bool IsEnabled(LogLevel logLevel) => logLevel >= least && logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            if (!IsEnabled(logLevel))
                return;
            string text = $"orleans {name}: {formatter(state, exception)}" + (exception == null ? "" : $" ({exception.GetType().Name}: {exception.Message})");
            if (logLevel >= LogLevel.Warning)
                log.Warning(text);
            else
                log.Info(text);
        }
    }
}
