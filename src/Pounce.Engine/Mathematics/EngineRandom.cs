namespace Pounce.Engine;

/// <summary>
/// The engine's global deterministic random generator. It forwards to the main thread's <see cref="RandomSource"/>;
/// the engine seeds it from the run seed before the first scene. Use a separate <see cref="RandomSource"/> for
/// bakes that must not disturb (or be disturbed by) the global sequence. Main thread only.
/// </summary>
public static class EngineRandom
{
    private sealed class RunSource
    {
        public readonly RandomSource Source = new(0);
    }

    /// <summary>
    /// The generator behind the static members: the running engine's own, so runs side by side (tests) never
    /// disturb each other's sequence. Outside a run there is none: use a <see cref="RandomSource"/> of your own.
    /// </summary>
    public static RandomSource Source => (EngineRuntime.Current
        ?? throw new InvalidOperationException("EngineRandom draws from the running engine's sequence; outside a run use a RandomSource of your own.")).State<RunSource>().Source;

    /// <summary>The seed last given to <see cref="InitState"/>; setting it restarts the sequence.</summary>
    public static int Seed
    {
        get => Source.Seed;
        set => Source.InitState(value);
    }

    /// <summary>The current position in the global sequence; assigning it resumes from a saved position.</summary>
    public static RandomState State
    {
        get => Source.State;
        set => Source.State = value;
    }

    /// <summary>Restarts the global sequence from seed.</summary>
    public static void InitState(int seed) => Source.InitState(seed);

    /// <summary>A value in [0, 1], both ends included.</summary>
    public static float Value => Source.Value;

    /// <summary>An int in [min, maxExclusive); min when maxExclusive &lt;= min.</summary>
    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);

    /// <summary>A float between a and b, both ends included.</summary>
    public static float Range(float a, float b) => Source.Range(a, b);

    public static Vector2 InsideUnitCircle => Source.InsideUnitCircle;
    public static Vector3 InsideUnitSphere => Source.InsideUnitSphere;
    public static Vector3 OnUnitSphere => Source.OnUnitSphere;
    public static Quaternion RotationUniform => Source.RotationUniform;
    public static Quaternion Rotation => Source.RotationUniform;
    public static Color ColorHsv() => Source.ColorHsv();
}
