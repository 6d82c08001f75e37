/*
 * Checks events whose handlers are either persistent entries, stored as a target, a method name
 * and an argument kind, or listeners added as delegates in code. Receiver writes down the calls it
 * gets, and Holder carries the events and a reference that copying has to remap. The tests cover
 * argument passing, failing entries, destroyed targets and what Instantiate keeps. The last one
 * goes through a real button and a simulated click.
 */
using static Pounce.Engine.Tests.UI.UiKit;

namespace Pounce.Engine.Tests.UI;

public sealed class ContentEventTests
{
    /// <summary>
    /// Entries find these methods by name. Each one but Boom appends a line to Calls, so a test can
    /// compare order and arguments in one list.
    /// </summary>
    public sealed class Receiver : Behaviour
    {
        public readonly List<string> Calls = new();

        public void Ping() => Calls.Add("ping");
        public void Count(int n) => Calls.Add("count " + n);
        public void Say(string s) => Calls.Add("say " + s);
        public void Volume(float v) => Calls.Add("volume " + v);
        public void Boom() => throw new InvalidOperationException("boom");
    }

    public sealed class Holder : Behaviour
    {
        public ContentEvent Clicked = new();
        public ContentEvent<float> Changed = new();
        /// <summary>
        /// Shows whether Instantiate remaps a plain component field in the same way as the targets
        /// inside an event.
        /// </summary>
        public Receiver? Own;
    }

    [Fact]
    public void Persistent_entries_run_before_listeners_with_their_fixed_or_dynamic_arguments()
    {
        using var host = Host();
        var go = new GameObject("Holder");
        var receiver = go.AddComponent<Receiver>();
        var holder = go.AddComponent<Holder>();
        holder.Clicked.AddPersistent(receiver, nameof(Receiver.Ping));
        // AddPersistent returns the new entry, and its fixed argument is set there. Invoke takes
        // no value, so the 3 must come from the entry.
        holder.Clicked.AddPersistent(receiver, nameof(Receiver.Count), ContentArgumentKind.Int).IntArgument = 3;
        holder.Clicked.AddPersistent(receiver, nameof(Receiver.Say), ContentArgumentKind.String).StringArgument = "hi";
        // A dynamic entry passes on the value given to Invoke, so 0.5 arrives as "volume 0.5".
        holder.Changed.AddPersistent(receiver, nameof(Receiver.Volume), ContentArgumentKind.Dynamic);
        holder.Clicked.AddListener(() => receiver.Calls.Add("listener"));

        holder.Clicked.Invoke();
        holder.Changed.Invoke(0.5f);
        Assert.Equal(["ping", "count 3", "say hi", "listener", "volume 0.5"], receiver.Calls);
    }

    [Fact]
    public void A_throwing_entry_is_logged_and_the_rest_still_run_and_removal_during_invoke_is_safe()
    {
        using var host = Host();
        var go = new GameObject("Holder");
        var receiver = go.AddComponent<Receiver>();
        var holder = go.AddComponent<Holder>();
        holder.Clicked.AddPersistent(receiver, nameof(Receiver.Boom));
        holder.Clicked.AddPersistent(receiver, "NoSuchMethod");
        // Declared before it is assigned because the first listener captures the variable and
        // reads it only when the event runs.
        Action? second = null;
        holder.Clicked.AddListener(() => holder.Clicked.RemoveListener(second!));
        second = () => receiver.Calls.Add("second");
        holder.Clicked.AddListener(second);

        holder.Clicked.Invoke();
        // The first listener removes this one while the event is running, yet it still gets its
        // turn in that call. The second Invoke finds it gone, so the list keeps one entry.
        Assert.Equal(["second"], receiver.Calls);
        holder.Clicked.Invoke();
        Assert.Equal(["second"], receiver.Calls);
        host.Step();
        Assert.Contains(host.Errors, e => e.Contains("boom"));
        Assert.Contains(host.Errors, e => e.Contains("NoSuchMethod"));
    }

    [Fact]
    public void Instantiate_copies_persistent_entries_with_targets_remapped_and_drops_listeners()
    {
        using var host = Host();
        var template = new GameObject("Template");
        var receiver = template.AddComponent<Receiver>();
        var holder = template.AddComponent<Holder>();
        holder.Own = receiver;
        // Lies outside the copied object, so the copy's entry must keep pointing at this very
        // receiver.
        var outside = new GameObject("Outside").AddComponent<Receiver>();
        holder.Clicked.AddPersistent(receiver, nameof(Receiver.Ping));
        holder.Clicked.AddPersistent(outside, nameof(Receiver.Ping));
        holder.Clicked.AddListener(() => receiver.Calls.Add("listener"));

        var copy = EngineObject.Instantiate(holder);
        copy.Clicked.Invoke();
        // The copy's field and its first entry lead to the copy's own receiver. The template's
        // receiver stays empty, which also shows that the listener did not come along.
        Assert.NotSame(receiver, copy.Own);
        Assert.Equal(["ping"], copy.Own!.Calls);
        Assert.Equal(["ping"], outside.Calls);
        Assert.Empty(receiver.Calls);
        Assert.Equal(0, copy.Clicked.ListenerCount);
    }

    [Fact]
    public void Entries_whose_target_was_destroyed_are_skipped()
    {
        using var host = Host();
        var holder = new GameObject("Holder").AddComponent<Holder>();
        var receiver = new GameObject("Receiver").AddComponent<Receiver>();
        holder.Clicked.AddPersistent(receiver, nameof(Receiver.Ping));
        // Destroys the target at once, so the entry is already dead at Invoke. The receiver's list
        // can still be read afterwards and must be empty.
        EngineObject.DestroyImmediate(receiver.GameObject);
        holder.Clicked.Invoke();
        Assert.Empty(receiver.Calls);
    }

    [Fact]
    public void A_copied_button_clicks_its_own_copy()
    {
        using var host = Host();
        var canvas = Canvas();
        var button = Button(canvas, "Button", 100, 100, 100, 50);
        var receiver = button.GameObject.AddComponent<Receiver>();
        button.OnClick.AddPersistent(receiver, nameof(Receiver.Ping));
        var copy = EngineObject.Instantiate(button, canvas.Transform);
        // Moves the copy clear of the button it came from. The click at (420, 120) falls inside
        // the copy, which spans x 400 to 500, and outside the first button, which ends at x 200.
        copy.GetComponent<RectTransform>()!.AnchoredPosition = new Vector2(400, 100);
        host.Step();
        Click(host, new Vector2(420, 120));
        Assert.Empty(receiver.Calls);
        Assert.Equal(["ping"], copy.GetComponent<Receiver>()!.Calls);
    }
}
