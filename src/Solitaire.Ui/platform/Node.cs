namespace Solitaire.Ui.Platform;

/// <summary>
/// An object of a screen: a widget or a stage object. Nodes form trees with a name, a tag, an active
/// flag and behaviours; a change that shows on screen asks the host for a redraw.
/// </summary>
public abstract class Node
{
    private readonly List<Node> children = [];
    private readonly List<Behaviour> behaviours = [];
    private AppHost? host;
    private bool active = true;

    protected Node(string name = "")
    {
        Name = name;
    }

    public string Name { get; set; }

    /// <summary>A free label that queries match on, such as "Pile".</summary>
    public string Tag { get; set; } = "";

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => children;

    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    /// <summary>The host of the tree this node belongs to, or null while it is not attached to one.</summary>
    public AppHost? Host => host ?? Parent?.Host;

    public bool IsDestroyed { get; private set; }

    /// <summary>An inactive node is neither drawn, nor hit, nor updated, and neither are its children.</summary>
    public bool Active
    {
        get => active;
        set
        {
            if (active == value)
            {
                return;
            }

            var wasLive = IsLive;
            active = value;
            Invalidate();
            if (wasLive != IsLive)
            {
                NotifyActiveChanged(IsLive);
            }
        }
    }

    public bool ActiveInHierarchy => active && (Parent is null || Parent.ActiveInHierarchy);

    /// <summary>Active and on a host's screen: only such nodes update, draw and take input.</summary>
    public bool IsLive => Host is not null && ActiveInHierarchy;

    /// <summary>Adds a child at the end of the children (drawn last among them).</summary>
    public T Add<T>(T child)
        where T : Node
    {
        ArgumentNullException.ThrowIfNull(child);
        child.SetParent(this);
        return child;
    }

    /// <summary>Moves this node under another parent, or makes it a root for null.</summary>
    public void SetParent(Node? parent)
    {
        if (ReferenceEquals(parent, Parent))
        {
            return;
        }

        for (var ancestor = parent; ancestor is not null; ancestor = ancestor.Parent)
        {
            if (ReferenceEquals(ancestor, this))
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
            }
        }

        Invalidate();
        var wasLive = IsLive;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        OnParentChanged();
        Invalidate();
        if (wasLive != IsLive)
        {
            NotifyActiveChanged(IsLive);
        }
    }

    /// <summary>Attaches a behaviour; it starts before its first update.</summary>
    public T AddBehaviour<T>(T behaviour)
        where T : Behaviour
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        if (behaviour.Node is not null)
        {
            throw new InvalidOperationException("A behaviour belongs to one node.");
        }

        behaviour.Node = this;
        behaviours.Add(behaviour);
        behaviour.RunAwake();
        if (IsLive)
        {
            behaviour.RunEnable();
        }

        return behaviour;
    }

    public T? GetBehaviour<T>()
        where T : class
    {
        foreach (var behaviour in behaviours)
        {
            if (behaviour is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>The first node named <paramref name="name"/> in this subtree (this node included), depth first.</summary>
    public Node? Find(string name)
    {
        if (Name == name)
        {
            return this;
        }

        foreach (var child in children)
        {
            var found = child.Find(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public T? Find<T>(string name)
        where T : Node => Find(name) as T;

    /// <summary>This node and all its descendants, parents before children.</summary>
    public IEnumerable<Node> SelfAndDescendants()
    {
        var pending = new Stack<Node>();
        pending.Push(this);
        while (pending.Count > 0)
        {
            var node = pending.Pop();
            yield return node;
            for (var i = node.children.Count - 1; i >= 0; i--)
            {
                pending.Push(node.children[i]);
            }
        }
    }

    /// <summary>Removes the node and its subtree from the screen; their behaviours see <c>OnDestroy</c>.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        SetParent(null);
        host = null;
        MarkDestroyed();
    }

    /// <summary>Asks for a redraw because something visible changed.</summary>
    public void Invalidate() => Host?.Invalidate();

    internal void AttachTo(AppHost? owner)
    {
        var wasLive = IsLive;
        host = owner;
        if (wasLive != IsLive)
        {
            NotifyActiveChanged(IsLive);
        }
    }

    protected virtual void OnParentChanged()
    {
    }

    private void MarkDestroyed()
    {
        IsDestroyed = true;
        foreach (var behaviour in behaviours)
        {
            behaviour.RunDestroy();
        }

        foreach (var child in children)
        {
            child.MarkDestroyed();
        }
    }

    private void NotifyActiveChanged(bool nowActive)
    {
        foreach (var behaviour in behaviours)
        {
            if (nowActive)
            {
                behaviour.RunEnable();
            }
            else
            {
                behaviour.RunDisable();
            }
        }

        foreach (var child in children)
        {
            if (child.active)
            {
                child.NotifyActiveChanged(nowActive);
            }
        }
    }
}
