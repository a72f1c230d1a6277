namespace Solitaire.Core.Solver;

/// <summary>
/// One stage of a solve: a search under one draw count, narrow (the likely moves only, proving
/// nothing when it fails) or full, until the positions of the whole solve reach
/// <paramref name="Share"/> of its budget. A narrow stage with a <paramref name="Seed"/> is a restart
/// that tries the moves in an order of its own.
/// </summary>
internal readonly record struct SolverStage(int DrawCount, bool Narrow, double Share, int Seed = 0);
