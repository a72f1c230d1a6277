/*
 * Checks the pure position arithmetic for each kind of pile, with no board or screen. The anchor
 * has a different value on each axis, so mixed-up axes or a forgotten anchor show in the results.
 * Cards come nearer by 0.1 each, counted from one.
 */
using System.Numerics;
using Solitaire.Core.Engine;
using Solitaire.Ui.Board;

namespace Solitaire.Ui.Tests.Board;

public class PileFanTests
{
    private static readonly Vector3 Anchor = new(2f, -1f, 0.5f);

    [Theory]
    [InlineData(1, new[] { 0f })]
    [InlineData(2, new[] { 0f, 0.3f })]
    [InlineData(3, new[] { 0f, 0.3f, 0.6f })]
    [InlineData(5, new[] { 0f, 0f, 0f, 0.3f, 0.6f })]
    public void WasteFansItsTopThreeCardsToTheRight(int count, float[] expectedOffsets)
    {
        for (var i = 0; i < count; i++)
        {
            var position = PileFan.Waste(Anchor, i, count);
            Assert.Equal(Anchor.X + expectedOffsets[i], position.X, 4);
            Assert.Equal(Anchor.Y, position.Y, 4);
            Assert.Equal(Anchor.Z - 0.1f * (i + 1), position.Z, 4);
        }
    }

    [Fact]
    public void CascadeOfFourFaceDownAndThreeFaceUpUsesBothSteps()
    {
        Card[] cards =
        [
            new(3, 0, false), new(4, 0, false), new(5, 0, false), new(6, 0, false),
            new(9, 2, true), new(8, 1, true), new(7, 3, true),
        ];
        var positions = new Vector3[cards.Length];

        // A room of 100 is far more than seven cards need, so the limit plays no part here.
        PileFan.Cascade(Anchor, cards, 0.3f, 0.06f, 100f, positions);

        // Four face-down cards take 4 × 0.06 = 0.24. The face-up steps that follow are 0.279, a
        // little less than the 0.3 passed in.
        float[] expected = [0f, 0.06f, 0.12f, 0.18f, 0.24f, 0.519f, 0.798f];
        for (var i = 0; i < cards.Length; i++)
        {
            Assert.Equal(Anchor.Y - expected[i], positions[i].Y, 4);
            Assert.Equal(Anchor.X, positions[i].X, 4);
            Assert.Equal(Anchor.Z - 0.1f * (i + 1), positions[i].Z, 4);
        }
    }

    [Fact]
    public void CascadeLongerThanTheRoomShrinksItsStepsToEndAtTheLimit()
    {
        var cards = new List<Card>();
        for (var i = 0; i < 6; i++)
        {
            cards.Add(new Card(i, 0, false));
        }

        for (var rank = 12; rank >= 0; rank--)
        {
            cards.Add(new Card(rank, rank % 4, true));
        }

        var positions = new Vector3[cards.Count];
        // Nineteen cards at full steps would need 6 × 0.06 + 12 × 0.3 = 3.96, almost twice the
        // room of 2. The steps must shrink, yet stay above zero so that no card hides another.
        PileFan.Cascade(Anchor, cards, 0.3f, 0.06f, 2f, positions);

        Assert.Equal(Anchor.Y - 2f, positions[^1].Y, 4);
        for (var i = 1; i < positions.Length; i++)
        {
            Assert.True(positions[i].Y < positions[i - 1].Y, $"card {i} must lie below card {i - 1}");
        }
    }

    [Fact]
    public void StockOfTwentyFourGrowsUpAndLeftByAHair()
    {
        var top = PileFan.Stock(Anchor, 23);

        // Index 23 gives 23 × 0.005 = 0.115 sideways and upwards.
        Assert.Equal(Anchor.X - 0.115f, top.X, 4);
        Assert.Equal(Anchor.Y + 0.115f, top.Y, 4);
        Assert.Equal(Anchor.Z - 2.4f, top.Z, 4);
    }

    [Fact]
    public void FoundationStacksOnItsAnchor()
    {
        var position = PileFan.Foundation(Anchor, 12);

        Assert.Equal(Anchor.X, position.X, 4);
        Assert.Equal(Anchor.Y, position.Y, 4);
        // Index 12 is the thirteenth card, hence 13 × 0.1 = 1.3.
        Assert.Equal(Anchor.Z - 1.3f, position.Z, 4);
    }
}
