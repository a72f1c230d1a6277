namespace Solitaire.Ui.Platform;

/// <summary>
/// Per-frame code attached to a node: a card's glide, a board view, a prompt. The host calls
/// <see cref="Start"/> once before the first <see cref="Update"/>, then <see cref="Update"/> once per frame
/// while the node is active and <see cref="LateUpdate"/> after the frame's tasks. <see cref="OnEnable"/> and <see cref="OnDisable"/> follow the node's active
/// state; <see cref="OnDestroy"/> runs when the node is destroyed or its screen closes.
/// </summary>
public abstract class Behaviour
{
    private bool enabledNotified;

    /// <summary>The node this behaviour is attached to; set by <see cref="Node.AddBehaviour{T}"/>.</summary>
    public Node Node { get; internal set; } = null!;

    public AppHost Host => Node.Host ?? throw new InvalidOperationException("The node is not on a screen.");

    public bool IsStarted { get; private set; }

    public bool IsDestroyed { get; private set; }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    /// <summary>Runs after the tasks of the frame, in the movement phase (animations).</summary>
    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    internal void RunAwake() => Awake();

    internal void RunUpdate()
    {
        if (IsDestroyed)
        {
            return;
        }

        if (!IsStarted)
        {
            IsStarted = true;
            Start();
        }

        Update();
    }

    internal void RunLateUpdate()
    {
        if (IsStarted && !IsDestroyed)
        {
            LateUpdate();
        }
    }

    internal void RunEnable()
    {
        if (!enabledNotified && !IsDestroyed)
        {
            enabledNotified = true;
            OnEnable();
        }
    }

    internal void RunDisable()
    {
        if (enabledNotified)
        {
            enabledNotified = false;
            OnDisable();
        }
    }

    internal void RunDestroy()
    {
        if (!IsDestroyed)
        {
            RunDisable();
            IsDestroyed = true;
            OnDestroy();
        }
    }
}
