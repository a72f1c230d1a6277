using Solitaire.Core.Engine;
using Solitaire.Ui.Platform;
using Solitaire.Ui.Shell;

namespace Solitaire.Ui.Board;

/// <summary>
/// Plays the game's sounds from what the board writes in its log: the deal, card moves, a card turned
/// face up, the win. The records arrive with the board's changes, which are queued for the next update;
/// one sound of a kind per <see cref="Spacing"/> keeps a fast finish from rattling.
/// </summary>
public sealed class BoardSounds : Behaviour
{
    public static readonly TimeSpan Spacing = TimeSpan.FromMilliseconds(70);

    private readonly Queue<GameSound> pending = new();
    private readonly Dictionary<GameSound, double> lastPlayed = [];
    private GameBoardModel? board;

    /// <summary>Sounds played, oldest first; what a test listens to.</summary>
    public List<GameSound> Played { get; } = [];

    /// <summary>The sound of a log record, or null for a record that makes none.</summary>
    public static GameSound? SoundOf(string eventCode) => eventCode switch
    {
        SolitaireEvent.StartGame => GameSound.Deal,
        SolitaireEvent.CardMoveTo => GameSound.Move,
        SolitaireEvent.ShowFront => GameSound.Flip,
        SolitaireEvent.DrawCardToSteamPile or SolitaireEvent.FillDrawPile => GameSound.Flip,
        SolitaireEvent.GameOverWin => GameSound.Win,
        _ => null,
    };

    /// <summary>Listens to a board's log from now on; the records already in it make no sound.</summary>
    public void Watch(GameBoardModel board)
    {
        ArgumentNullException.ThrowIfNull(board);
        Unwatch();
        this.board = board;
        board.Changed += OnBoardChanged;
    }

    /// <summary>Queues a sound that no record tells of, such as a refused drop.</summary>
    public void Queue(GameSound sound) => pending.Enqueue(sound);

    protected override void Update()
    {
        var now = Host.Time.UnscaledTime;
        while (pending.TryDequeue(out var sound))
        {
            if (lastPlayed.TryGetValue(sound, out var last) && now - last < Spacing.TotalSeconds)
            {
                continue;
            }

            lastPlayed[sound] = now;
            if (GamePreferences.Of(Host).SoundsOn(Host.Backend))
            {
                Host.Backend.PlaySound(sound);
                Played.Add(sound);
            }
        }
    }

    protected override void OnDestroy() => Unwatch();

    private void Unwatch()
    {
        if (board is not null)
        {
            board.Changed -= OnBoardChanged;
            board = null;
        }
    }

    private void OnBoardChanged(object? sender, BoardChange change)
    {
        foreach (var record in change.AddedRecords)
        {
            if (SoundOf(record.Event) is { } sound)
            {
                pending.Enqueue(sound);
            }
        }
    }
}
