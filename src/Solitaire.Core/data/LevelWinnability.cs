using System.Text;
using System.Xml.Serialization;
using Solitaire.Core.Solver;

namespace Solitaire.Core.Data;

/// <summary>
/// Whether each catalogue level can be won with every card known, under one and under three cards
/// per draw, as the solver settled it: the packaged "Data/winnability.xml", kept beside the level
/// catalogue and written by the level tool. Each draw count is one line of letters, one per level from
/// <see cref="FirstLevel"/> on: "W" winnable, "N" not winnable, "?" unknown. A level outside the
/// lines, or a letter of any other kind, is unknown.
/// </summary>
[XmlRoot("LevelWinnability")]
public sealed class LevelWinnability
{
    /// <summary>The packaged file, beside the level catalogue.</summary>
    public const string ContentFile = "Data/winnability.xml";

    private const char WinnableLetter = 'W';
    private const char NotWinnableLetter = 'N';
    private const char UnknownLetter = '?';

    /// <summary>The level of each line's first letter.</summary>
    [XmlAttribute]
    public int FirstLevel { get; set; }

    /// <summary>The verdicts with one card per draw.</summary>
    public string DrawOne { get; set; } = "";

    /// <summary>The verdicts with three cards per draw.</summary>
    public string DrawThree { get; set; } = "";

    /// <summary>
    /// Reads a winnability file outside the game's platform (the service reads the game's packaged
    /// file this way and prefers <see cref="IsWinnable"/> levels for its seeded games).
    /// </summary>
    /// <exception cref="FileNotFoundException">No file at the path.</exception>
    /// <exception cref="InvalidOperationException">The file is not a winnability document.</exception>
    public static LevelWinnability ReadFile(string path)
    {
        using var stream = File.OpenRead(path);
        return XmlMapping.Read<LevelWinnability>(stream) ?? new LevelWinnability();
    }

    /// <summary>The lines of verdicts for consecutive levels from <paramref name="firstLevel"/>, one pair per level.</summary>
    public static LevelWinnability From(int firstLevel, IReadOnlyList<(SolverVerdict DrawOne, SolverVerdict DrawThree)> verdicts)
    {
        ArgumentNullException.ThrowIfNull(verdicts);
        var one = new StringBuilder(verdicts.Count);
        var three = new StringBuilder(verdicts.Count);
        foreach (var (drawOne, drawThree) in verdicts)
        {
            one.Append(Letter(drawOne));
            three.Append(Letter(drawThree));
        }

        return new LevelWinnability { FirstLevel = firstLevel, DrawOne = one.ToString(), DrawThree = three.ToString() };
    }

    /// <summary>
    /// These lines with <paramref name="newer"/>'s laid over them: the lines cover both ranges, a level
    /// in the newer range takes its newer letters, any other keeps its own (a level in neither, between
    /// the two ranges, is unknown). A run over part of the levels so keeps every other level's verdicts.
    /// </summary>
    public LevelWinnability OverlaidWith(LevelWinnability newer)
    {
        ArgumentNullException.ThrowIfNull(newer);
        var length = Math.Max((DrawOne ?? "").Length, (DrawThree ?? "").Length);
        var newerLength = Math.Max((newer.DrawOne ?? "").Length, (newer.DrawThree ?? "").Length);
        if (length == 0)
        {
            return newer;
        }

        var first = Math.Min(FirstLevel, newer.FirstLevel);
        var end = Math.Max(FirstLevel + length, newer.FirstLevel + newerLength);
        var verdicts = new (SolverVerdict, SolverVerdict)[end - first];
        for (var level = first; level < end; level++)
        {
            var source = level >= newer.FirstLevel && level < newer.FirstLevel + newerLength ? newer : this;
            verdicts[level - first] = (source.Of(level, 1), source.Of(level, 3));
        }

        return From(first, verdicts);
    }

    /// <summary>
    /// The same lines with what one draw count's verdict proves for the other filled in: a level
    /// winnable with three cards per draw is winnable with one, and one not winnable with one card per
    /// draw is not winnable with three (see <see cref="KlondikeSolver"/>).
    /// </summary>
    /// <exception cref="InvalidOperationException">A level is lost with one card per draw but won with three, which no sound verdicts give.</exception>
    public LevelWinnability CarriedAcrossDrawCounts()
    {
        var one = (DrawOne ?? "").ToCharArray();
        var three = (DrawThree ?? "").ToCharArray();
        for (var i = 0; i < Math.Min(one.Length, three.Length); i++)
        {
            var drawOne = Of(FirstLevel + i, 1);
            var drawThree = Of(FirstLevel + i, 3);
            if (drawOne == SolverVerdict.NotWinnable && drawThree == SolverVerdict.Winnable)
            {
                throw new InvalidOperationException($"Level {FirstLevel + i} is not winnable with one card per draw but winnable with three.");
            }

            if (drawThree == SolverVerdict.Winnable)
            {
                one[i] = WinnableLetter;
            }

            if (drawOne == SolverVerdict.NotWinnable)
            {
                three[i] = NotWinnableLetter;
            }
        }

        return new LevelWinnability { FirstLevel = FirstLevel, DrawOne = new string(one), DrawThree = new string(three) };
    }

    /// <summary>The stored verdict of the level with one or three cards per draw; unknown when none is stored.</summary>
    public SolverVerdict Of(int level, int drawCount)
    {
        var line = drawCount == 1 ? DrawOne : DrawThree;
        var index = (long)level - FirstLevel;
        if (line is null || index < 0 || index >= line.Length)
        {
            return SolverVerdict.Unknown;
        }

        return line[(int)index] switch
        {
            WinnableLetter => SolverVerdict.Winnable,
            NotWinnableLetter => SolverVerdict.NotWinnable,
            _ => SolverVerdict.Unknown,
        };
    }

    /// <summary>True only when the level is known to be winnable with that draw count.</summary>
    public bool IsWinnable(int level, int drawCount) => Of(level, drawCount) == SolverVerdict.Winnable;

    /// <summary>How many levels of one draw count carry the verdict.</summary>
    public int Count(int drawCount, SolverVerdict verdict)
    {
        var line = (drawCount == 1 ? DrawOne : DrawThree) ?? "";
        var letter = Letter(verdict);
        var count = 0;
        foreach (var c in line)
        {
            if (c == letter || (verdict == SolverVerdict.Unknown && c is not (WinnableLetter or NotWinnableLetter)))
            {
                count++;
            }
        }

        return count;
    }

    private static char Letter(SolverVerdict verdict) => verdict switch
    {
        SolverVerdict.Winnable => WinnableLetter,
        SolverVerdict.NotWinnable => NotWinnableLetter,
        _ => UnknownLetter,
    };
}
