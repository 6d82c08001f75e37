using System.Globalization;
using CommonUtils;
using GameLogic.Session;
using GameLogic.World;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// A reward being paid: coin and gem images burst out around a point, fly one by one to the wallet
/// counter's icons, and each arrival counts its label up; at the end the counter shows the true amounts
/// and <see cref="Completed"/> fires. It credits nothing: the caller adds the reward to the wallet first
/// without refreshing the counter. Everything runs on unscaled time, so it plays over a paused game.
/// The images are drawn in the screen overlay, above the other screens.
/// </summary>
public sealed class CoinAnimation : Behaviour
{
    public const int CoinsScale = 3000;
    public const int GemsScale = 3000;
    public const float ArrivalDistance = 10f;
    private const float TargetAngle = 360f;

    public float duration = 1.5f;

    /// <summary>Moved to the start point at each play.</summary>
    public RectTransform?[] graphicElements = [];
    public RectTransform?[] coins = [];
    public RectTransform?[] gems = [];
    public RectTransform? animationContainer;
    public GameObject? confetti;
    public RectTransform? blockAllOverlay;
    public float randomCoinOrGemRange = 15f;
    public float delayCoins;

    private readonly List<Flight> _flights = new();
    private Phase _phase;
    private float _clock;
    private int _coinArrivals;
    private int _gemArrivals;
    private Pending _pending;

    /// <summary>Raised once at the end of each play, also when a play is cut short by a new one or by deactivation.</summary>
    public event Action? Completed;

    public bool IsPlaying => _phase != Phase.Idle;

    /// <summary>Logs the image counts; off in the benchmark.</summary>
    public bool logCounts = true;

    private enum Phase { Idle, WaitingUnpause, Delay, Flying }

    private struct Pending
    {
        public int Coins;
        public int Gems;
        public Vector3 Position;
        public bool Confetti;
    }

    private sealed class Flight
    {
        public RectTransform Image = null!;
        public float LaunchIn;
        public bool Launched;
        public bool Done;
        public float TimePassed;
        public Vector2 Target;
        public int AmountPerImage;
        public bool IsGem;
        public float Angle;
    }

    /// <summary>
    /// How many of <paramref name="length"/> images show an amount <paramref name="amount"/> on the scale
    /// <paramref name="scale"/>: never fewer than 5 (nor more than the images there are).
    /// </summary>
    public static int CountImages(int amount, int length, int scale)
    {
        if (scale <= 0 || length <= 0) return 0;
        var x = (int)Math.Clamp((long)amount * length / scale, int.MinValue, int.MaxValue);
        var p = Clamp(x, 1, length);
        var q = Clamp(x, 5, length);
        return Clamp(p + (q == 0 ? 0 : scale / q / 100), 5, length);
    }

    private static int Clamp(int v, int lo, int hi) => v < lo ? lo : v > hi ? hi : v;

    protected override void OnEnable() => ResetAnimation();

    protected override void OnDisable()
    {
        if (IsPlaying) Interrupt();
    }

    /// <summary>Shows or hides the effect, and the input blocker with it.</summary>
    public void Toggle(bool shown)
    {
        if (animationContainer.IsAlive()) animationContainer!.GameObject.SetActive(shown);
        if (blockAllOverlay.IsAlive()) blockAllOverlay!.GameObject.SetActive(shown);
    }

    /// <summary>Plays a reward from <paramref name="iconPosition"/> (a world, that is screen, point). A play under way ends first, as if it had finished.</summary>
    public void Play(int coinsAmount, int gemsAmount, Vector3 iconPosition, Texture2D? icon, bool showConfetti, bool waitUnpause)
    {
        if (IsPlaying) Interrupt();
        // The confetti takes the reward's icon as its shape, particles and screen pieces alike.
        if (confetti.IsAlive() && confetti!.GetComponentInChildren<FeedSpriteToParticles>(true) is { } feed) feed.SetTexture(icon);
        if (confetti.IsAlive() && confetti!.GetComponentInChildren<UiConfetti>(true) is { } pieces) pieces.SetShape(icon);
        _pending = new Pending { Coins = coinsAmount, Gems = gemsAmount, Position = iconPosition, Confetti = showConfetti };
        if (waitUnpause && TimePause.IsPaused)
        {
            _phase = Phase.WaitingUnpause;
            return;
        }
        Begin();
    }

    /// <summary>The texture of the gold or the gem images, for a caller that has no icon of its own.</summary>
    public Texture2D? IconOf(bool gem)
    {
        var images = gem ? gems : coins;
        return images is { Length: > 0 } && images[0].IsAlive() ? images[0]!.GetComponent<Image>()?.Sprite?.Texture as Texture2D : null;
    }

    /// <summary>Back to idle: nothing shown, nothing counted.</summary>
    public void ResetAnimation()
    {
        _coinArrivals = 0;
        _gemArrivals = 0;
        _flights.Clear();
        _phase = Phase.Idle;
        _clock = 0f;
        foreach (var image in coins ?? []) HideImage(image);
        foreach (var image in gems ?? []) HideImage(image);
        Toggle(false);
    }

    private static void HideImage(RectTransform? image)
    {
        if (!image.IsAlive()) return;
        image!.AnchoredPosition = Vector2.Zero;
        image.GameObject.SetActive(false);
    }

    private void Begin()
    {
        ResetAnimation();
        var start = ToLocal(_pending.Position);
        foreach (var element in graphicElements ?? [])
            if (element.IsAlive()) element!.AnchoredPosition = start;
        if (confetti.IsAlive()) confetti!.SetActive(_pending.Confetti);
        Toggle(true);
        _clock = 0f;
        _phase = Phase.Delay;
        if (delayCoins <= 0f) Launch();
    }

    private void Launch()
    {
        var wallet = CurrencyView.Find();
        if (_pending.Coins > 0) Launch(coins, CountImages(_pending.Coins / 10, coins?.Length ?? 0, CoinsScale), _pending.Coins, wallet?.GoldIconCenter, false, " coins");
        if (_pending.Gems > 0) Launch(gems, CountImages(_pending.Gems, gems?.Length ?? 0, GemsScale), _pending.Gems, wallet?.GemsIconCenter, true, " gems");
        _clock = 0f;
        _phase = Phase.Flying;
    }

    private void Launch(RectTransform?[]? images, int count, int amount, Vector3? target, bool isGem, string what)
    {
        if (images is null || count <= 0) return;
        if (logCounts) Logger.Log(this, count.ToString(CultureInfo.InvariantCulture) + what, this);
        var perImage = amount / count;
        var local = target is { } t ? ToLocal(t) : Vector2.Zero;
        for (var i = 0; i < count && i < images.Length; i++)
        {
            var image = images[i];
            if (!image.IsAlive()) continue;
            _flights.Add(new Flight
            {
                Image = image!,
                LaunchIn = EngineRandom.Range(0.1f, 0.5f),
                Target = local,
                AmountPerImage = perImage,
                IsGem = isGem,
            });
        }
    }

    protected override void Update()
    {
        switch (_phase)
        {
            case Phase.WaitingUnpause:
                if (!TimePause.IsPaused) Begin();
                return;
            case Phase.Delay:
                _clock += Time.UnscaledDeltaTime;
                if (_clock >= delayCoins) Launch();
                return;
            case Phase.Flying:
                Advance(Time.UnscaledDeltaTime);
                return;
        }
    }

    /// <summary>Moves a play in flight on by <paramref name="dt"/> seconds of unscaled time; each frame does it once.</summary>
    public void Advance(float dt)
    {
        if (_phase == Phase.Flying) Fly(dt);
    }

    private void Fly(float dt)
    {
        for (var i = 0; i < _flights.Count; i++)
        {
            var f = _flights[i];
            if (f.Done) continue;
            if (!f.Launched)
            {
                f.LaunchIn -= dt;
                if (f.LaunchIn > 0f) continue;
                f.Launched = true;
                var range = randomCoinOrGemRange;
                var start = graphicElements is { Length: > 0 } && graphicElements[0].IsAlive() ? graphicElements[0]!.AnchoredPosition : Vector2.Zero;
                f.Image.AnchoredPosition = start + new Vector2(EngineRandom.Range(-range, range), EngineRandom.Range(-range, range));
                f.Image.GameObject.SetActive(true);
                f.Image.Transform.LocalRotation = Quaternion.Identity;
                f.Angle = 0f;
                continue;
            }
            if (f.TimePassed >= duration) continue;
            f.TimePassed += dt * 0.5f;
            var t = Mathf.Clamp01(f.TimePassed / duration);
            f.Angle += (TargetAngle - f.Angle) * t;
            f.Image.Transform.LocalRotation = Quaternion.Euler(0f, 0f, f.Angle);
            var position = Vector2.Lerp(f.Image.AnchoredPosition, f.Target, t);
            f.Image.AnchoredPosition = position;
            if (Vector2.Distance(position, f.Target) < ArrivalDistance) Arrive(f);
        }
        _clock += dt;
        if (_clock >= duration) FinishPlay();
    }

    private void Arrive(Flight f)
    {
        f.Done = true;
        var k = f.IsGem ? ++_gemArrivals : ++_coinArrivals;
        CurrencyView.Find()?.Pop(k * f.AmountPerImage, f.IsGem);
        f.Image.GameObject.SetActive(false);
    }

    private void FinishPlay()
    {
        CurrencyView.Find()?.Refresh(true);
        _phase = Phase.Idle;
        Completed?.Invoke();
        ResetAnimation();
    }

    /// <summary>A play cut short still leaves the counter right and tells its listeners once.</summary>
    private void Interrupt()
    {
        if (_phase == Phase.WaitingUnpause)
        {
            _phase = Phase.Idle;
            CurrencyView.Find()?.Refresh(false);
            Completed?.Invoke();
            return;
        }
        FinishPlay();
    }

    private Vector2 ToLocal(Vector3 world)
    {
        var space = animationContainer.IsAlive() ? animationContainer! : this.RectTransformOrNull();
        return space is null ? new Vector2(world.X, world.Y) : space.WorldToLocal(new Vector2(world.X, world.Y));
    }
}
