/*
 * Feeds random and damaged text to the log reader, then uses the result as a game would: written
 * out, read again, queried, resumed and undone on a simulated board. A rule check on the board
 * follows the resume and each undo. The remaining tests pin single elapsed fields and very large
 * inputs.
 */
using System.Text;
using Solitaire.Core.Engine;

namespace Solitaire.Core.Tests.Engine;

/// <summary>
/// Logs from other devices are outside input: whatever text arrives, reading it never throws, keeps
/// only five-field lines with a finite time, what it keeps survives another text round trip, and a
/// board that resumes and undoes it keeps to the rules.
/// </summary>
public class EventLogFuzzTests
{
    /// <summary>
    /// Mixes "\n", "\r\n" and a lone "\r" as line ends, so mutations start from each form.
    /// </summary>
    private const string Valid = "sg;0.21;1102;3;\ncm;20.67;0903;pr7;pr1\nsf;20.70;0800;pr1;pr1\ndc;23.73;;;\nfd;30;;;\r\nwi;31.5;;;\r";

    [Fact]
    public void ReadingRandomAndMutatedTextNeverThrowsAndKeepsOnlyWellFormedRecords()
    {
        // The fixed seed repeats the same inputs on each run, so a failing round can be
        // reproduced.
        var random = new System.Random(20261223);
        // The semicolon is listed four times to make lines with five fields more likely.
        const string alphabet = ";;;;\n\r0123456789.eE-+ sgcmdfwi\u00e9\u4e2d\t\0NaInfy";
        for (var round = 0; round < 2000; round++)
        {
            var text = round % 2 == 0 ? RandomText(random, alphabet) : Mutate(random, Valid);
            var log = new EventLog();

            log.Deserialize(text);

            Assert.All(log.Items, record => Assert.True(double.IsFinite(record.TimeElapsed)));
            // A separator or line end inside a field would split the record differently on the
            // next reading.
            Assert.All(log.Items, record => Assert.DoesNotContain(record.Parameter1 + record.Parameter2 + record.Parameter3 + record.Event, c => c is ';' or '\n' or '\r'));
            var again = new EventLog();
            again.Deserialize(log.Serialize());
            Assert.Equal(log.Items.Select(r => (r.Event, r.Parameter1, r.Parameter2, r.Parameter3)), again.Items.Select(r => (r.Event, r.Parameter1, r.Parameter2, r.Parameter3)));
            // Times are compared with a relative tolerance, as the written form need not hold
            // every digit of a large or very small number.
            Assert.All(log.Items.Zip(again.Items), pair => Assert.Equal(pair.First.TimeElapsed, pair.Second.TimeElapsed, 1e-9 * Math.Max(1, Math.Abs(pair.First.TimeElapsed))));
            _ = SolitaireEventLogHelper.GetLevel(log) + SolitaireEventLogHelper.DrawCount(log) + SolitaireEventLogHelper.CardMoves(log);
            _ = SolitaireEventLogHelper.IsReadable(log);

            // What was read is resumed and undone on a board, which must keep to the rules throughout.
            var board = TestBoards.New(isSimulation: true);
            board.Resume(log);
            Assert.Empty(BoardRuleCheck.Faults(board));
            // Even rounds, the random texts, get 0 or 2 undos; odd rounds, the mutated ones, get 1
            // or 3.
            for (var undo = round % 4; undo > 0; undo--)
            {
                board.Undo();
                Assert.Empty(BoardRuleCheck.Faults(board));
            }
        }
    }

    /// <summary>
    /// "1e400" does not fit a finite double and "1,5" is no invariant number, so both lines go.
    /// Surrounding spaces, negative times and an empty event code are accepted.
    /// </summary>
    [Theory]
    [InlineData("dc;1e400;;;\n", 0)]
    [InlineData("dc;Infinity;;;\n", 0)]
    [InlineData("dc;;;;\n", 0)]
    [InlineData("dc;1,5;;;\n", 0)]
    [InlineData("dc; 2.5 ;;;\n", 1)]
    [InlineData("dc;-3;;;\n", 1)]
    [InlineData("\n\n\r\r\r\n", 0)]
    [InlineData(";0;;;", 1)]
    public void ElapsedFieldsThatAreNotFiniteNumbersAreSkipped(string text, int kept)
    {
        var log = new EventLog();
        log.Deserialize(text);
        Assert.Equal(kept, log.Items.Count);
    }

    [Fact]
    public void ReadingAVeryLongLineOrManyLinesCompletes()
    {
        var log = new EventLog();
        // A million semicolons make one line of 1,000,001 fields, which is not five, so it is
        // skipped.
        log.Deserialize(new string(';', 1_000_000));
        Assert.Empty(log.Items);
        log.Deserialize(string.Concat(Enumerable.Repeat("dc;1;;;\r\n", 100_000)));
        Assert.Equal(100_000, log.Items.Count);
    }

    private static string RandomText(System.Random random, string alphabet)
    {
        var text = new StringBuilder();
        for (var n = random.Next(0, 200); n > 0; n--)
        {
            // About one character in twenty is a lone surrogate, which is not valid text by
            // itself.
            text.Append(random.Next(20) == 0 ? (char)random.Next(0xD800, 0xE000) : alphabet[random.Next(alphabet.Length)]);
        }

        return text.ToString();
    }

    /// <summary>
    /// Overwrites one to seven positions and keeps the length; the same position may be hit twice.
    /// </summary>
    private static string Mutate(System.Random random, string text)
    {
        var chars = text.ToCharArray();
        for (var n = random.Next(1, 8); n > 0; n--)
        {
            chars[random.Next(chars.Length)] = (char)random.Next(0, 0x3000);
        }

        return new string(chars);
    }
}
