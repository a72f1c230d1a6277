/*
 * Notes the order of its lifecycle calls in Events for tests to compare, and counts updates
 * separately so that frames do not flood that list.
 */
using Solitaire.Ui.Platform;

namespace Solitaire.Ui.Tests.Platform;

public sealed class RecordingBehaviour : Behaviour
{
    public List<string> Events { get; } = [];

    public int Updates { get; private set; }

    protected override void OnEnable() => Events.Add("enable");

    protected override void Start() => Events.Add("start");

    protected override void Update() => Updates++;

    protected override void OnDisable() => Events.Add("disable");

    protected override void OnDestroy() => Events.Add("destroy");
}
