/*
 * Simulates and draws CPU particles for emitters that enable themselves into a shared module's
 * list. Each animation step the module totals the live particles, derives a budget scale from that
 * total, then has each listed emitter spawn, age and move its particles; the layout step passes
 * the survivors to the renderer as billboards. Live particles fill the front of a fixed-size array
 * up to a count, and spawning, removal, read-back and drawing all rely on that packing. Manual
 * emission uses the same spawn path and also works while the emitter is stopped, because ageing
 * does not depend on playing.
 */
namespace Pounce.Engine;

public enum ParticleShape
{
    Point,
    Sphere,
    Cone,
    Box,

    /// <summary>From the opaque pixels of <see cref="ParticleSystem.ShapeTexture"/>, laid out on the local XY plane.</summary>
    Texture,
}

/// <summary>A live particle as read back by <see cref="ParticleSystem.GetParticles"/>.</summary>
public struct ParticleState
{
    public Vector3 Position;
    public Color Color;
    public float Size;
}

public enum ParticleSimulationSpace
{
    Local,
    World,
}

/// <summary>A burst of particles at a time of the emitter's cycle.</summary>
[Serializable]
public sealed class ParticleBurst
{
    /// <summary>
    /// Seconds on the emitter's cycle clock, which starts at 0 on Play and drops by Duration at
    /// each loop.
    /// </summary>
    public float Time;
    public int Count = 10;
}

/// <summary>Overrides for one <see cref="ParticleSystem.Emit(EmitParams, int)"/> call.</summary>
public struct EmitParams
{
    /// <summary>
    /// Stored as given, without conversion, so it must already be in the emitter's simulation
    /// space. Null starts the particle at the emitter, offset by its shape.
    /// </summary>
    public Vector3? Position;
    /// <summary>
    /// Only read when Position is set; it then adds the shape offset, turned by the emitter's
    /// rotation but not scaled.
    /// </summary>
    public bool ApplyShapeToPosition;
}

/// <summary>
/// A CPU particle emitter drawn as camera-facing squares: rate and bursts, lifetime, speed, size and
/// colour over life, gravity, shapes, world or local simulation and a maximum count.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    public float Duration = 1f;
    public bool Looping = true;
    public bool PlayOnAwake = true;
    public float StartLifetime = 1f;
    public float StartSpeed = 2f;
    public float StartSize = 0.2f;
    public Color StartColor = Color.White;
    public Color EndColor = new(1, 1, 1, 0);
    /// <summary>
    /// Multiplier reached at the end of life: with 0.5, a particle born at size 0.2 is drawn at
    /// 0.15 halfway through and nears 0.1 as it dies.
    /// </summary>
    public float EndSizeFactor = 1f;
    public float GravityModifier;
    public int MaxParticles = 500;
    public float RateOverTime = 10f;
    /// <summary>
    /// Keep these in ascending Time order: the simulation walks the list with one index and stops
    /// at the first burst not yet due, so an early burst placed after a late one has to wait for
    /// it.
    /// </summary>
    public List<ParticleBurst> Bursts = new();
    public ParticleShape Shape = ParticleShape.Cone;
    public float ShapeRadius = 0.2f;
    /// <summary>
    /// Largest tilt away from the emitter's local up axis, in degrees, so the full opening is twice
    /// this value.
    /// </summary>
    public float ConeAngle = 25f;
    public Vector3 BoxSize = Vector3.One;

    /// <summary>For the texture shape: particles start on its pixels with alpha at or above <see cref="ShapeTextureAlphaCutoff"/>.</summary>
    public Texture2D? ShapeTexture;
    public float ShapeTextureAlphaCutoff = 0.5f;

    /// <summary>For the texture shape: each particle takes the colour of the pixel it starts on.</summary>
    public bool ShapeTextureColorAffectsParticles = true;

    /// <summary>For the texture shape: the size in metres the texture covers.</summary>
    public Vector2 ShapeTextureSize = new(1f, 1f);

    /// <summary>
    /// Indices into _shapePixels of the pixels that pass the alpha cutoff, cached so that a spawn
    /// needs one random pick and no search.
    /// </summary>
    private int[] _opaquePixels = [];
    private Color32[] _shapePixels = [];
    private Texture2D? _shapeSource;
    private int _shapeVersion = -1;
    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.World;
    public bool Additive;
    public Texture? Texture;

    /// <summary>Scaled simulation stands still while the time scale is 0.</summary>
    public bool UseUnscaledTime;

    /// <summary>
    /// Size and tint are fixed at birth, while StartColor, EndColor and EndSizeFactor are read at
    /// drawing time, so changing those three also alters particles already alive.
    /// </summary>
    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
        public Color Tint;
    }

    private Particle[] _particles = [];
    /// <summary>
    /// Entries 0 to _count - 1 are live; anything beyond is stale and gets overwritten by later
    /// spawns.
    /// </summary>
    private int _count;
    private float _time;
    /// <summary>
    /// Fractional particles owed by RateOverTime, carried between steps so that low rates still
    /// emit at short time steps.
    /// </summary>
    private float _emitDebt;
    private bool _playing;
    private bool _emitting;
    private RandomSource? _random;
    private int _nextBurst;

    public bool IsPlaying => _playing;
    public bool IsEmitting => _emitting;
    public int ParticleCount => _count;

    /// <summary>Alive while emitting or while particles live.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_playing || _count > 0) return true;
        if (!withChildren) return false;
        foreach (var child in GetComponentsInChildren<ParticleSystem>())
            if (child != this && (child._playing || child._count > 0)) return true;
        return false;
    }

    protected override void Awake()
    {
        _random = new RandomSource(InstanceId);
        EnsureCapacity();
    }

    protected override void OnEnable()
    {
        GameObject.Runtime.GetModule<ParticleModule>()?.Systems.Add(this);
        // A system disabled while playing still has _playing set, so enabling it again resumes its
        // cycle; one that had stopped or finished starts over.
        if (PlayOnAwake && !_playing) Play(false);
    }

    protected override void OnDisable() => GameObject.Runtime.GetModule<ParticleModule>()?.Systems.Remove(this);

    /// <summary>
    /// Keeps the array length equal to MaxParticles, with negatives treated as 0, so the length
    /// itself serves as the cap elsewhere. Shrinking drops the particles at the end, and _count is
    /// lowered to match.
    /// </summary>
    private void EnsureCapacity()
    {
        var max = Math.Max(0, MaxParticles);
        if (_particles.Length != max) Array.Resize(ref _particles, max);
        _count = Math.Min(_count, max);
    }

    /// <summary>
    /// Restarts the cycle clock, burst index and emission debt, but leaves live particles in place.
    /// </summary>
    public void Play(bool withChildren = true)
    {
        _playing = true;
        _emitting = true;
        _time = 0f;
        _nextBurst = 0;
        _emitDebt = 0f;
        // Children are called with false because this loop already visits them, so they need not
        // walk their own children again.
        if (withChildren)
            foreach (var child in GetComponentsInChildren<ParticleSystem>())
                if (child != this) child.Play(false);
    }

    /// <summary>Stops emitting; with <paramref name="clear"/> the live particles go too, otherwise they live out.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        _emitting = false;
        _playing = false;
        if (clear) _count = 0;
        if (withChildren)
            foreach (var child in GetComponentsInChildren<ParticleSystem>())
                if (child != this) child.Stop(false, clear);
    }

    public void Clear(bool withChildren = true)
    {
        _count = 0;
        if (withChildren)
            foreach (var child in GetComponentsInChildren<ParticleSystem>())
                if (child != this) child.Clear(false);
    }

    public void Emit(int count) => Emit(new EmitParams(), count);

    public void Emit(EmitParams parameters, int count)
    {
        EnsureCapacity();
        var budget = GameObject.Runtime.GetModule<ParticleModule>()?.BudgetScale ?? 1f;
        // Rounding up keeps small requests visible: 1 particle at a scale of 0.1 still gives 1,
        // and only a scale of 0 gives none.
        count = (int)MathF.Ceiling(count * budget);
        for (var i = 0; i < count && _count < _particles.Length; i++) Spawn(parameters);
    }

    /// <summary>
    /// Appends one particle without checking for room, so callers must make sure _count is below
    /// the array length first. It may add nothing when the texture shape has no usable pixel.
    /// </summary>
    private void Spawn(in EmitParams parameters)
    {
        // Covers an Emit call that arrives before Awake has created the generator.
        var random = _random ??= new RandomSource(InstanceId);
        Vector3 offset;
        Vector3 direction;
        var tint = Color.White;
        switch (Shape)
        {
            case ParticleShape.Texture:
                if (!TextureShapePoint(random, out offset, out tint)) return;
                direction = Vector3.Forward;
                break;
            case ParticleShape.Sphere:
                direction = random.OnUnitSphere;
                // The distance from the centre is scaled by a plain random factor, so particles
                // gather more densely near the middle than an even volume fill would.
                offset = direction * (ShapeRadius * random.Value);
                break;
            case ParticleShape.Box:
                offset = new Vector3((random.Value - 0.5f) * BoxSize.X, (random.Value - 0.5f) * BoxSize.Y, (random.Value - 0.5f) * BoxSize.Z);
                direction = Vector3.Up;
                break;
            case ParticleShape.Cone:
                var angle = random.Range(0f, ConeAngle) * Mathf.Deg2Rad;
                var around = random.Range(0f, Mathf.TwoPI);
                // Unit vector tilted by angle from local up and turned by around: angle 0 gives
                // (0, 1, 0). Being of length 1, it leaves StartSpeed as the true launch speed.
                direction = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Cos(angle), MathF.Sin(angle) * MathF.Sin(around));
                var circle = random.InsideUnitCircle * ShapeRadius;
                offset = new Vector3(circle.X, 0, circle.Y);
                break;
            default:
                offset = Vector3.Zero;
                direction = random.OnUnitSphere;
                break;
        }
        var t = Transform;
        Vector3 position;
        if (parameters.Position is { } p) position = parameters.ApplyShapeToPosition ? p + t.Rotation * offset : p;
        else position = SimulationSpace == ParticleSimulationSpace.World ? t.TransformPoint(offset) : offset;
        // Only rotation is applied, so the emitter's scale changes where world-space particles
        // start but not how fast they leave.
        var velocity = (SimulationSpace == ParticleSimulationSpace.World ? t.Rotation * direction : direction) * StartSpeed;
        // The 0.01 second floor on lifetime keeps the age / lifetime division valid when
        // StartLifetime is zero or negative.
        _particles[_count++] = new Particle { Position = position, Velocity = velocity, Lifetime = MathF.Max(0.01f, StartLifetime), Size = StartSize, Tint = tint };
    }

    /// <summary>A random point on an opaque pixel of the shape texture (false when it has none).</summary>
    private bool TextureShapePoint(RandomSource random, out Vector3 offset, out Color tint)
    {
        offset = Vector3.Zero;
        tint = Color.White;
        var texture = ShapeTexture;
        if (texture is null) return false;
        // Pixels are read again only when another texture is assigned or its version changes, as
        // scanning them for each particle would be costly.
        if (!ReferenceEquals(texture, _shapeSource) || texture.Version != _shapeVersion)
        {
            _shapeSource = texture;
            _shapeVersion = texture.Version;
            _shapePixels = texture.GetPixels32();
            // Converts the cutoff to a byte, so 0.5 becomes 128. The lower bound of 1 keeps fully
            // transparent pixels out even at a cutoff of 0.
            var cutoff = (byte)Math.Clamp((int)MathF.Round(ShapeTextureAlphaCutoff * 255f), 1, 255);
            var opaque = new List<int>();
            for (var i = 0; i < _shapePixels.Length; i++)
                if (_shapePixels[i].A >= cutoff) opaque.Add(i);
            _opaquePixels = opaque.ToArray();
        }
        if (_opaquePixels.Length == 0) return false;
        // Min keeps the index in range should the random value be exactly 1.
        var index = _opaquePixels[Math.Min(_opaquePixels.Length - 1, (int)(random.Value * _opaquePixels.Length))];
        var w = texture.Width;
        var h = texture.Height;
        var x = index % w;
        var y = index / w;
        // Picks a random spot inside the pixel and centres the texture on the origin. In a texture
        // 4 pixels wide, index 5 is x 1, y 1, so its horizontal offset runs from -0.25 to 0 times
        // ShapeTextureSize.X.
        offset = new Vector3(((x + random.Value) / w - 0.5f) * ShapeTextureSize.X, ((y + random.Value) / h - 0.5f) * ShapeTextureSize.Y, 0f);
        if (ShapeTextureColorAffectsParticles) tint = _shapePixels[index];
        return true;
    }

    /// <summary>Copies the live particles into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetParticles(Span<ParticleState> into)
    {
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var m = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var n = Math.Min(into.Length, _count);
        for (var i = 0; i < n; i++)
        {
            ref var p = ref _particles[i];
            var life = p.Age / p.Lifetime;
            into[i] = new ParticleState
            {
                Position = local ? m.MultiplyPoint3x4(p.Position) : p.Position,
                Color = Color.Lerp(StartColor, EndColor, life) * p.Tint,
                Size = p.Size * Mathf.Lerp(1f, EndSizeFactor, life),
            };
        }
        return n;
    }

    internal void Simulate(float scaledDelta, float unscaledDelta, float budgetScale)
    {
        var dt = UseUnscaledTime ? unscaledDelta : scaledDelta;
        if (dt <= 0f) return;
        // Picks up a MaxParticles value changed at run time before anything spawns against the old
        // length.
        if (_particles.Length != Math.Max(0, MaxParticles)) EnsureCapacity();
        if (_emitting)
        {
            _time += dt;
            // At a rate of 10, full budget and 0.016 second steps, each step adds 0.16; the
            // seventh reaches 1.12, spawns one particle and carries 0.12 over.
            _emitDebt += RateOverTime * budgetScale * dt;
            while (_emitDebt >= 1f && _count < _particles.Length)
            {
                Spawn(default);
                // Paid even when Spawn adds nothing, which guarantees that the loop ends.
                _emitDebt -= 1f;
            }
            // Drops the backlog while the array is full, otherwise freed slots would later be
            // filled by a sudden rush of overdue particles.
            if (_count >= _particles.Length) _emitDebt = 0f;
            // Runs before the cycle wraps so that bursts near the end are not lost. With a
            // Duration of 1 and the clock moving from 0.99 to 1.01, a burst at 1 fires here, and a
            // burst at 0 fires in the next step.
            while (_nextBurst < Bursts.Count && Bursts[_nextBurst].Time <= _time)
            {
                var n = (int)MathF.Ceiling(Bursts[_nextBurst].Count * budgetScale);
                for (var i = 0; i < n && _count < _particles.Length; i++) Spawn(default);
                _nextBurst++;
            }
            if (_time >= Duration)
            {
                if (Looping)
                {
                    // Subtracting keeps the overshoot, so the cycle does not drift with the step
                    // length.
                    _time -= Duration;
                    _nextBurst = 0;
                }
                else
                {
                    _emitting = false;
                    _playing = false;
                }
            }
        }
        var gravity = new Vector3(0, -9.81f * GravityModifier, 0);
        // Runs whether or not the system is emitting, so particles live out after a stop. Those
        // spawned in this step are aged and moved by the full step too.
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Fills the gap with the last live particle, which avoids shifting the array but
                // does not preserve order. Stepping i back makes the loop process the moved
                // particle, which has not been updated yet.
                _particles[i] = _particles[--_count];
                i--;
                continue;
            }
            // Velocity changes before position, so the new speed already counts in this step's
            // movement.
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
        }
    }

    internal void Draw(RenderingModule rendering)
    {
        var local = SimulationSpace == ParticleSimulationSpace.Local;
        var m = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        for (var i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            var life = p.Age / p.Lifetime;
            rendering.DrawBillboard(new BillboardItem
            {
                Position = local ? m.MultiplyPoint3x4(p.Position) : p.Position,
                Size = p.Size * Mathf.Lerp(1f, EndSizeFactor, life),
                Color = Color.Lerp(StartColor, EndColor, life) * p.Tint,
                Texture = Texture,
                Additive = Additive,
            });
        }
    }
}

/// <summary>Simulates particle systems in the animation step and queues them for drawing.</summary>
public sealed class ParticleModule : EngineModule
{
    /// <summary>
    /// Holds the enabled systems only; each adds and removes itself, so a disabled one is neither
    /// simulated nor drawn and keeps its particles frozen.
    /// </summary>
    internal readonly List<ParticleSystem> Systems = new();

    /// <summary>How much emitters are scaled down to keep the live count within the quality budget.</summary>
    public float BudgetScale { get; private set; } = 1f;

    /// <summary>
    /// Counted before the step's simulation, so it excludes that step's spawns and deaths.
    /// </summary>
    public int LiveParticles { get; private set; }

    public override void AnimationStep()
    {
        var live = 0;
        foreach (var s in Systems) live += s.ParticleCount;
        LiveParticles = live;
        var budget = QualitySettings.ParticleBudget;
        // 1000 live particles against a budget of 500 give 0.5, halving new emission; live
        // particles are not removed. A budget of zero or less stops emission altogether, and
        // testing that first also means the division is only reached with a live count above zero.
        BudgetScale = budget <= 0 ? 0f : live <= budget ? 1f : Math.Clamp((float)budget / live, 0f, 1f);
        var dt = Time.DeltaTime;
        var udt = Time.UnscaledDeltaTime;
        for (var i = 0; i < Systems.Count; i++)
        {
            // Caught per system, so one that throws is logged and the rest still get their step.
            try
            {
                Systems[i].Simulate(dt, udt, BudgetScale);
            }
            catch (Exception e)
            {
                Log.Exception(e, Systems[i], "ParticleSystem.Simulate");
            }
        }
    }

    public override void LayoutStep()
    {
        var rendering = Runtime.GetModule<RenderingModule>();
        if (rendering is null) return;
        foreach (var s in Systems) s.Draw(rendering);
    }
}
