using System.Collections;

namespace Pounce.Engine.Tests.Core;

/// <summary>
/// Writes "frame:label:Callback" for each lifecycle callback into its journal, and runs an optional
/// hook inside each one, so a table row can script what a callback does.
/// </summary>
public class Hooked : Behaviour
{
    /// <summary>Taken by components created while it is set (components added at run time wake at once).</summary>
    [ThreadStatic] public static Journal? Ambient;
    [ThreadStatic] public static string? AmbientLabel;

    public Journal? Journal = Ambient;
    public string Label = AmbientLabel ?? "";
    public Action<Hooked>? OnAwakeHook, OnEnableHook, OnStartHook, OnUpdateHook, OnFixedHook, OnDisableHook, OnDestroyHook;
    public int Updates;

    public void Note(string what) => Journal?.Add($"{Time.FrameCount}:{Label}:{what}");

    protected override void Awake()
    {
        Note("Awake");
        OnAwakeHook?.Invoke(this);
    }

    protected override void OnEnable()
    {
        Note("OnEnable");
        OnEnableHook?.Invoke(this);
    }

    protected override void Start()
    {
        Note("Start");
        OnStartHook?.Invoke(this);
    }

    protected override void Update()
    {
        Updates++;
        Note("Update");
        OnUpdateHook?.Invoke(this);
    }

    protected override void FixedUpdate() => OnFixedHook?.Invoke(this);

    protected override void OnDisable()
    {
        Note("OnDisable");
        OnDisableHook?.Invoke(this);
    }

    protected override void OnDestroy()
    {
        Note("OnDestroy");
        OnDestroyHook?.Invoke(this);
    }

    /// <summary>A routine that notes "tick" every frame until it is stopped.</summary>
    public IEnumerator Ticker()
    {
        while (true)
        {
            Note("tick");
            yield return null;
        }
    }
}

public static class HookedExtensions
{
    /// <summary>Adds a journaled component while the object is switched off, so hooks are in place before Awake.</summary>
    public static Hooked Hook(this GameObject go, Journal journal, string label, Action<Hooked>? setup = null)
    {
        var wasActive = go.ActiveSelf;
        go.SetActive(false);
        var h = go.AddComponent<Hooked>();
        h.Journal = journal;
        h.Label = label;
        setup?.Invoke(h);
        go.SetActive(wasActive);
        return h;
    }
}
