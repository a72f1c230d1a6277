namespace Solitaire.LoadDriver;

/// <summary>One request: what it was, when it started (seconds from the run's start), how long it took and how it ended ("ok", a status, a failure's kind).</summary>
internal sealed record RequestRecord(string Operation, double StartedAt, double Milliseconds, string Outcome);
