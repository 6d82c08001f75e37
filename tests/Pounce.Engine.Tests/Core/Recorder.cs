namespace Pounce.Engine.Tests.Core;

/// <summary>A shared list of events; copies of a recorder keep writing into the same one.</summary>
public sealed class Journal : List<string>;

/// <summary>Writes each lifecycle callback it gets, as "name:Callback", into a shared list.</summary>
public class Recorder : Behaviour
{
    public Journal? Journal;
    public string Label = "";

    private void Note(string what) => Journal?.Add($"{Label}:{what}");

    protected override void Awake() => Note("Awake");
    protected override void OnEnable() => Note("OnEnable");
    protected override void Start() => Note("Start");
    protected override void Update() => Note("Update");
    protected override void LateUpdate() => Note("LateUpdate");
    protected override void OnDisable() => Note("OnDisable");
    protected override void OnDestroy() => Note("OnDestroy");
}

public static class RecorderExtensions
{
    public static Recorder Record(this GameObject go, Journal journal, string label)
    {
        // Added while the object is inactive so the journal is set before Awake.
        var wasActive = go.ActiveSelf;
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        r.Label = label;
        go.SetActive(wasActive);
        return r;
    }
}
