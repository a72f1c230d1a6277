using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Solitaire.Server.Storage;

/// <summary>
/// Tells a database that cannot answer now (down, restarting, unreachable, read-only after a
/// fail-over, out of connections, too slow) from a fault in the request or the code: the first is
/// answered 503 with a time to come back, so the game keeps its result and sends it again.
/// </summary>
public static class DatabaseFaults
{
    /// <summary>Seconds a client is asked to wait before it tries again.</summary>
    public const int RetryAfterSeconds = 5;

    // SQLite: busy, locked, disk I/O error, disk full, cannot open.
    private static readonly int[] SqliteUnavailableCodes = [5, 6, 10, 13, 14];

    /// <summary>True when <paramref name="error"/> (or what it wraps) says the database is unavailable for now.</summary>
    public static bool IsUnavailable(Exception? error)
    {
        for (var depth = 0; error is not null && depth < 8; depth++, error = error.InnerException)
        {
            switch (error)
            {
                case PostgresException postgres:
                    if (IsUnavailableState(postgres.SqlState))
                    {
                        return true;
                    }

                    // A definite answer from a working server (a broken rule, bad SQL): a real fault.
                    return false;
                case NpgsqlException:
                    // Not the server's answer but the way to it: a connection refused, broken or timed
                    // out, no host of several that can take writes ("No suitable host was found").
                    return true;
                case SqliteException sqlite when SqliteUnavailableCodes.Contains(sqlite.SqliteErrorCode):
                    return true;
                case TimeoutException or SocketException:
                    return true;
                case IOException when error.InnerException is SocketException or null:
                    return true;
            }
        }

        return false;
    }

    private static bool IsUnavailableState(string state) =>
        state.StartsWith("08", StringComparison.Ordinal) // connection exceptions
        || state.StartsWith("53", StringComparison.Ordinal) // insufficient resources: too many connections, out of memory, disk full
        || state.StartsWith("57P", StringComparison.Ordinal) // shut down by the operator or a crash, cannot connect now
        || state == PostgresErrorCodes.ReadOnlySqlTransaction // a standby that has not been promoted, or a primary turned standby
        || state == PostgresErrorCodes.SerializationFailure
        || state == PostgresErrorCodes.DeadlockDetected
        || state == PostgresErrorCodes.QueryCanceled; // statement_timeout
}
