using System.Buffers.Binary;
using System.Numerics;
using System.Text;
using System.Xml.Linq;
using Solitaire.Core.Data;
using Solitaire.Core.Engine;
using Solitaire.Ui.Board;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Screens;
using Solitaire.Ui.Shell;
using Solitaire.Ui.Stage;
using Solitaire.Ui.Tests.Platform;

namespace Solitaire.Ui.Tests.Screens;

/// <summary>
/// A headless host with a card sheet of 53 sprites (360 × 504 pixels each) and the game screen on a
/// level of choice, driven frame by frame with a manual clock that moves with the frames.
/// </summary>
public sealed class GameScreenFixture : IDisposable
{
    public const double Frame = 1.0 / 30.0;

    public GameScreenFixture(int level = 1102, int drawCount = 3, int width = 1280, int height = 720, Action? beforeOpen = null)
    {
        Globals.Reset();
        Globals.CurrentLevelId = level;
        Globals.CurrentCardCount = drawCount;
        beforeOpen?.Invoke();
        Test = new TestHost(width, height);
        WriteCardSheet(Test.ResourceFolder);
        Test.Host.RegisterScreen(ScreenTable.Game, () => new GameView(Clock));
        Test.Host.OpenScreen(ScreenTable.Game);
        Step();
        View = (GameView)Test.Host.CurrentScreen!;
        Settle();
    }

    public TestHost Test { get; }

    public ManualClock Clock { get; } = new();

    public AppHost Host => Test.Host;

    public GameView View { get; }

    public GameBoardModel Board => View.gameBoard!;

    public GameBoardUIBehaviourScript BoardView => View.gameBoardUIBehaviourScript!;

    public void Step(double seconds = Frame)
    {
        Clock.AdvanceSeconds(seconds);
        Test.Host.Step(seconds);
    }

    public void Steps(int count, double seconds = Frame)
    {
        for (var i = 0; i < count; i++)
        {
            Step(seconds);
        }
    }

    /// <summary>Runs frames until every card has arrived where the layout put it.</summary>
    public void Settle()
    {
        for (var i = 0; i < 200 && BoardView.AllCards.Values.Any(card => card.GetBehaviour<CardUIBehaviourScript>()!.IsMoving); i++)
        {
            Step();
        }
    }

    public StageObject CardObject(string code) => BoardView.AllCards[code];

    public Card Card(string code) => BoardView.FindCard(code)!;

    /// <summary>The screen point of a stage point, through the screen's camera.</summary>
    public Vector2 ScreenPoint(Vector3 stagePoint) => View.Stage.Camera.StageToScreen(stagePoint);

    /// <summary>A point on the visible strip of a card: a little below its top edge.</summary>
    public Vector2 GrabPoint(string code)
    {
        var card = CardObject(code).Position;
        return ScreenPoint(card + new Vector3(0, BoardGeometry.CardHeight / 2f - 0.1f, 0));
    }

    public void Press(Vector2 point)
    {
        Test.Backend.Press(point.X, point.Y);
        Step();
    }

    public void DragTo(Vector2 point)
    {
        Test.Backend.DragTo(point.X, point.Y);
        Step();
    }

    public void Release(Vector2 point)
    {
        Test.Backend.Release(point.X, point.Y);
        Step();
    }

    /// <summary>Presses a card, drags it in a few steps to <paramref name="target"/> and releases it there.</summary>
    public void Drag(string code, Vector2 target)
    {
        var start = GrabPoint(code);
        Press(start);
        for (var i = 1; i <= 4; i++)
        {
            DragTo(Vector2.Lerp(start, target, i / 4f));
        }

        Release(target);
    }

    public void Tap(string code)
    {
        var point = GrabPoint(code);
        Press(point);
        Release(point);
    }

    public Vector2 AnchorPoint(StageObject anchor) => ScreenPoint(anchor.Position);

    public void Dispose()
    {
        Test.Dispose();
        Globals.Reset();
    }

    /// <summary>A sheet of 13 ranks across and five rows (the four suits and the back), as the game's art lays it out.</summary>
    public static void WriteCardSheet(string resourceFolder)
    {
        const int width = 360;
        const int height = 504;
        string[] ranks = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];
        string[] suits = ["C", "S", "H", "D"];
        var name = GameBoardUIBehaviourScript.CardSheetName;
        var sheet = new XElement("SpriteSheet", new XAttribute("name", name), new XAttribute("image", name + ".png"));
        void Add(string sprite, int column, int row) => sheet.Add(new XElement(
            "Sprite",
            new XAttribute("name", sprite),
            new XAttribute("x", column * width),
            new XAttribute("y", row * height),
            new XAttribute("width", width),
            new XAttribute("height", height)));

        for (var suit = 0; suit < 4; suit++)
        {
            for (var rank = 0; rank < 13; rank++)
            {
                Add(ranks[rank] + suits[suit], rank, suit);
            }
        }

        Add("CardBack", 0, 4);
        sheet.Save(Path.Combine(resourceFolder, name + ".xml"));
        File.WriteAllBytes(Path.Combine(resourceFolder, name + ".png"), PngHeader(13 * width, 5 * height));
    }

    private static byte[] PngHeader(int width, int height)
    {
        var bytes = new byte[33];
        byte[] signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        signature.CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8, 4), 13);
        Encoding.ASCII.GetBytes("IHDR").CopyTo(bytes, 12);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16, 4), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20, 4), height);
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }
}
