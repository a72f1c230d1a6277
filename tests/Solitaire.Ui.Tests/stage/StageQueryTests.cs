/*
 * Checks the stage's geometry without opening a screen: which objects lie under a point, how a
 * child's position and scale follow its parents, and how the camera maps pixels to stage units.
 * The object tests share one small tree with a scaled board, so a query that ignored the parent's
 * scale would give wrong hits. The camera tests need no tree and set the viewport by hand.
 */
using System.Numerics;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;

namespace Solitaire.Ui.Tests.Stage;

public sealed class StageQueryTests
{
    private static (StageScene Stage, StageObject Board, StageObject Pile, StageObject Back, StageObject Front) Overlapping()
    {
        var stage = new StageScene();
        var board = stage.Add(new StageObject("board") { LocalPosition = new Vector3(1, 1, 0), LocalScale = new Vector3(2, 2, 1) });
        var pile = board.Add(new StageObject("pr1") { Tag = "Pile", Collider = new CollisionArea(new Vector2(1, 1.4f)) });
        var back = board.Add(new StageObject("AS") { LocalPosition = new Vector3(0, 0, -0.1f), Collider = new CollisionArea(new Vector2(1, 1.4f)) });
        // In stage units this card's centre is (1, 0.4) and its area spans y -1 to 1.8, while the
        // other two span -0.4 to 2.4. Those differing ends let a point hit some areas and miss
        // others.
        var front = board.Add(new StageObject("2H") { LocalPosition = new Vector3(0, -0.3f, -0.2f), Collider = new CollisionArea(new Vector2(1, 1.4f)) });
        stage.Root.AttachTo(HostStub.Instance);
        return (stage, board, pile, back, front);
    }

    [Fact]
    public void PointQueryReturnsEveryAreaUnderThePointFrontFirst()
    {
        var (stage, _, pile, back, front) = Overlapping();

        // The board is at (1, 1) with scale 2: the cards' areas are 2 × 2.8 stage units around it.
        var hits = stage.ObjectsAt(new Vector2(1.5f, 1.2f));

        Assert.Equal([front, back, pile], hits);
    }

    [Fact]
    public void DisabledAndInactiveAreasAreNotHit()
    {
        var (stage, _, pile, back, front) = Overlapping();
        // Two separate ways out of the query: the front card loses only its area, the back card is
        // inactive as a whole.
        front.Collider!.Enabled = false;
        back.Active = false;

        Assert.Equal([pile], stage.ObjectsAt(new Vector2(1.5f, 1.2f)));
    }

    /// <summary>
    /// All three areas span x 0 to 2. Height 2.1 is above the front card's top at 1.8, -0.7 is
    /// below the other two, which end at -0.4, and x 2.2 is right of everything.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 2.1f, new[] { "AS", "pr1" })]
    [InlineData(1.0f, -0.7f, new[] { "2H" })]
    [InlineData(2.2f, 1.0f, new string[0])]
    public void OnlyTheScaledAreasCount(float x, float y, string[] expected)
    {
        var (stage, _, _, _, _) = Overlapping();

        Assert.Equal(expected, stage.ObjectsAt(new Vector2(x, y)).Select(hit => hit.Name));
    }

    [Fact]
    public void WorldPositionFollowsParentsAndCanBeSet()
    {
        var (_, board, _, _, front) = Overlapping();

        // Parent position plus scaled offset: y is 1 + 2 × -0.3 = 0.4, and z is 0 + 1 × -0.2.
        Assert.Equal(0.4f, front.Position.Y, 5);
        Assert.Equal(-0.2f, front.Position.Z, 5);
        front.Position = new Vector3(3, 3, -2);
        // Setting the world position solves for the local one: (3 - 1) / 2 = 1 for x and y, and -2
        // / 1 for z.
        Assert.Equal(new Vector3(1, 1, -2), front.LocalPosition);
        Assert.Equal(new Vector3(2, 2, 1), front.WorldScale);
        Assert.Same(board, front.ParentObject);
    }

    [Theory]
    [InlineData(640f, 360f, 0f, 0f)]
    [InlineData(712f, 360f, 1f, 0f)]
    [InlineData(640f, 288f, 0f, 1f)]
    [InlineData(0f, 720f, -8.888889f, -5f)]
    public void CameraConvertsBetweenScreenAndStage(float screenX, float screenY, float stageX, float stageY)
    {
        // 720 pixels show 10 stage units: 72 pixels per unit around the camera's position.
        var camera = new StageCamera { OrthographicSize = 5, Viewport = new Rect(0, 0, 1280, 720) };

        // Stage y grows upwards while screen y grows downwards, so pixel y 288 gives (360 - 288) /
        // 72 = 1.
        var stagePoint = camera.ScreenToStage(new Vector2(screenX, screenY));

        Assert.Equal(stageX, stagePoint.X, 4);
        Assert.Equal(stageY, stagePoint.Y, 4);
        var back = camera.StageToScreen(stagePoint);
        Assert.Equal(screenX, back.X, 3);
        Assert.Equal(screenY, back.Y, 3);
    }

    [Fact]
    public void CameraPositionAndViewportOffsetMoveTheStage()
    {
        var camera = new StageCamera
        {
            Position = new Vector3(2, -1, -10),
            OrthographicSize = 2,
            Viewport = new Rect(100, 0, 400, 400),
        };

        // OrthographicSize is half the visible height, so 400 pixels show 4 units. The viewport's
        // centre, pixel (300, 200), shows the camera's position (2, -1); pixel (400, 100) is one
        // unit right and one up from it.
        Assert.Equal(100f, camera.PixelsPerUnit);
        Assert.Equal(new Vector2(300, 200), camera.StageToScreen(new Vector2(2, -1)));
        Assert.Equal(new Vector2(3, 0), camera.ScreenToStage(new Vector2(400, 100)));
    }
}
