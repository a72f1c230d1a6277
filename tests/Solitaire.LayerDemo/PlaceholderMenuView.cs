/*
 * Builds a demo screen of widgets on the canvas and draggable cards on the stage. Build creates
 * everything once, the widgets' handlers report to the Status label, and Update fills the progress
 * bar and watches the back key. The window tests sample fixed pixels of this layout, so moving or
 * recolouring a widget or card here means changing their numbers too.
 */
using System.Numerics;
using Solitaire.Core;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Stage;
using Solitaire.Ui.Widgets;

namespace Solitaire.LayerDemo;

/// <summary>
/// A screen that exercises the platform layer: a title, buttons, a toggle group, a drop-down list, a
/// text field, a filling bar and cards on the stage that can be dragged. It is not one of the
/// application's screens; the window tests open it for a picture whose colours they know.
/// </summary>
public sealed class PlaceholderMenuView : Screen
{
    public const string CardSheetName = "SimpleCardMedium_SpriteSheet_200";
    public static readonly UiColor TitleColor = new(250, 248, 240);

    private Image? progressBar;

    /// <summary>
    /// Null until Build has run, like the other widgets declared with null!.
    /// </summary>
    public TextLabel Title { get; private set; } = null!;

    public Button PlayButton { get; private set; } = null!;

    public Button QuitButton { get; private set; } = null!;

    public ToggleGroup DrawCountGroup { get; } = new() { Name = "toggletCardCount" };

    public Dropdown Choice { get; private set; } = null!;

    public TextInput NameInput { get; private set; } = null!;

    public TextLabel Status { get; private set; } = null!;

    /// <summary>
    /// The first card whose sprite was found, or null when the sheet or all the named sprites are
    /// missing.
    /// </summary>
    public StageObject? Card { get; private set; }

    protected override void Build()
    {
        Title = Canvas.Add(new TextLabel("Title", "Solitaire") { FontSize = 72, Color = TitleColor, Alignment = TextAlignment.Center });
        Title.Place(Anchor.Top, 0, 24, 800, 90);

        var menu = Canvas.Add(new Panel("MenuPanel"));
        // The vertical offset counts down from the centred position: in a 720-pixel-high window
        // the top is (720 - 520) / 2 + 40 = 140.
        menu.Place(Anchor.Left, 40, 40, 400, 520);

        PlayButton = menu.Add(new Button("btnPlay", "Play"));
        PlayButton.Place(Anchor.Top, 0, 24, 340, 64);
        // Status is created further down; the handler reads the property when clicked, so it finds
        // the label by then.
        PlayButton.Click += () => Status.Text = "Play pressed";

        var one = menu.Add(new Toggle("Toggle_1Card", "1 card", DrawCountGroup) { IsOn = true });
        one.Label.Color = UiTheme.LightText;
        one.Place(Anchor.Top, -85, 110, 170, 48);
        var three = menu.Add(new Toggle("Toggle_3Card", "3 cards", DrawCountGroup));
        three.Label.Color = UiTheme.LightText;
        three.Place(Anchor.Top, 85, 110, 170, 48);
        // One handler serves both toggles: with two in the group, the first going off is taken to
        // mean that 3 cards was chosen.
        one.ValueChanged += on => Status.Text = on ? "1-card draw" : "3-card draw";

        Choice = menu.Add(new Dropdown("Dropdown_Choice"));
        Choice.Place(Anchor.Top, 0, 180, 340, 56);
        // Filled before the handler is attached, so adding options cannot reach Status while it is
        // still null.
        Choice.AddOptions(["Easy", "Medium", "Hard", "CrazyNinja"]);
        Choice.ValueChanged += index => Status.Text = "Picked " + Choice.Options[index];

        NameInput = menu.Add(new TextInput("Text_Name") { Placeholder = "Your name", CharacterLimit = 24 });
        NameInput.Place(Anchor.Top, 0, 256, 340, 56);
        NameInput.EndEdit += text => Status.Text = "Hello " + text;

        var barBack = menu.Add(new Image("BarBack") { Color = new UiColor(0, 0, 0, 90), CornerRadius = 6 });
        barBack.Place(Anchor.Top, 0, 332, 340, 22);
        progressBar = barBack.Add(new Image("Achievement_ProgressBar") { Color = UiTheme.Accent, FillAmount = 0, CornerRadius = 6 });
        progressBar.Stretch();

        QuitButton = menu.Add(new Button("btnQuit", "Quit"));
        // The negative offset moves up from the panel's bottom edge: 660 - 24 - 64 puts the top of
        // the button at 572.
        QuitButton.Place(Anchor.Bottom, 0, -24, 340, 64);
        QuitButton.Click += Device.Quit;

        Status = Canvas.Add(new TextLabel("txtMessage", "Drag the cards") { Color = UiTheme.LightText, Alignment = TextAlignment.BottomRight });
        Status.Place(Anchor.BottomRight, -24, -16, 600, 40);

        BuildStage();
    }

    protected override void Open()
    {
        Device.Orientation = ScreenOrientation.AutoRotation;
        DiagnosticLog.Info("Placeholder menu opened");
    }

    protected override void Update()
    {
        if (progressBar is not null && progressBar.FillAmount < 0.7f)
        {
            // Grows by 0.5 a second whatever the frame rate, reaching 0.7 after about 1.4 seconds;
            // Math.Min stops the last step from overshooting.
            progressBar.FillAmount = Math.Min(0.7f, progressBar.FillAmount + 0.5f * Time.DeltaTime);
        }

        if (Input.BackPressed)
        {
            Device.Quit();
        }
    }

    private void BuildStage()
    {
        Stage.Camera.Position = new Vector3(0, 0, -10);
        // Half the visible height, so 8 units fill the window: 90 pixels per unit at a height of
        // 720.
        Stage.Camera.OrthographicSize = 4f;
        var sheet = Resources.LoadSpriteSheet(CardSheetName);
        string[] names = ["CardBack", "AS", "KH", "QD", "10C"];
        for (var i = 0; i < names.Length; i++)
        {
            var sprite = sheet?.Find(names[i]);
            if (sprite is null)
            {
                // A missing sprite leaves a gap, as the positions of the later cards depend on i
                // and not on the number added.
                continue;
            }

            // Each card lies further right, lower and nearer the camera than the one before. For
            // 10C, i = 4 gives (3.1, -0.4, -0.4), which is about pixel (919, 396) at 1280 × 720.
            var card = Stage.Add(new StageObject(names[i], sprite) { LocalPosition = new Vector3(-0.5f + i * 0.9f, 0.2f - i * 0.15f, -0.1f * i) });
            var height = sprite.UnitSize.Y;
            // Makes the card 2.2 units tall whatever the sprite's own size, about 198 pixels in a
            // window 720 high.
            var scale = 2.2f / height;
            card.LocalScale = new Vector3(scale, scale, 1);
            card.WithSpriteCollider();
            card.AddBehaviour(new DragBehaviour());
            Card ??= card;
        }
    }
}
