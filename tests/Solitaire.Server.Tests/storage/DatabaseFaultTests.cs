/*
 * Builds one exception for each named fault and asks DatabaseFaults.IsUnavailable to sort it. The
 * names in Faults select an arm of the switch in the test, so the two lists have to be kept in
 * step.
 */
using System.Net.Sockets;
using Microsoft.Data.Sqlite;
using Npgsql;
using Solitaire.Server.Storage;

namespace Solitaire.Server.Tests.Storage;

/// <summary>A database that cannot answer now is told apart from a fault in the request or the code.</summary>
public sealed class DatabaseFaultTests
{
    /// <summary>
    /// A name added here without its own arm falls through to the NullReferenceException, so a row
    /// expecting false would pass without testing its fault.
    /// </summary>
    public static TheoryData<string, bool> Faults => new()
    {
        { "refused", true },
        { "timeout", true },
        { "pool exhausted", true },
        { "no suitable host", true },
        { "admin shutdown", true },
        { "cannot connect now", true },
        { "read-only standby", true },
        { "too many connections", true },
        { "sqlite busy", true },
        { "unique violation", false },
        { "syntax error", false },
        { "sqlite constraint", false },
        { "argument", false },
        { "null reference", false },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void OnlyADatabaseThatCannotAnswerNowIsUnavailable(string fault, bool unavailable)
    {
        // The type alone does not decide: PostgresException is an NpgsqlException, yet a unique
        // violation must give false. "pool exhausted" hides the Npgsql error inside another
        // exception, so inner exceptions count, and "no suitable host" has no inner exception to
        // go by. For SQLite the error code decides, 5 for busy against 19 for a constraint.
        Exception error = fault switch
        {
            "refused" => new NpgsqlException("Failed to connect", new SocketException((int)SocketError.ConnectionRefused)),
            "timeout" => new NpgsqlException("Exception while reading from stream", new TimeoutException()),
            "pool exhausted" => new InvalidOperationException("wrapped", new NpgsqlException("The connection pool has been exhausted", new TimeoutException())),
            "no suitable host" => new NpgsqlException("No suitable host was found."),
            "admin shutdown" => Postgres(PostgresErrorCodes.AdminShutdown),
            "cannot connect now" => Postgres(PostgresErrorCodes.CannotConnectNow),
            "read-only standby" => Postgres(PostgresErrorCodes.ReadOnlySqlTransaction),
            "too many connections" => Postgres(PostgresErrorCodes.TooManyConnections),
            "sqlite busy" => new SqliteException("database is locked", 5),
            "unique violation" => Postgres(PostgresErrorCodes.UniqueViolation),
            "syntax error" => Postgres(PostgresErrorCodes.SyntaxError),
            "sqlite constraint" => new SqliteException("UNIQUE constraint failed", 19),
            "argument" => new ArgumentException("bad"),
            _ => new NullReferenceException(),
        };

        Assert.Equal(unavailable, DatabaseFaults.IsUnavailable(error));
    }

    /// <summary>
    /// Only the SQLSTATE differs between the PostgreSQL cases; message and severity stay the same,
    /// so they cannot influence the result.
    /// </summary>
    private static PostgresException Postgres(string state) => new("message", "ERROR", "ERROR", state);
}
