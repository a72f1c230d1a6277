namespace Solitaire.FairPlay;

/// <summary>A computer player: its tie-break seed and its attention.</summary>
internal readonly record struct Player(int Seed, double Attention);
