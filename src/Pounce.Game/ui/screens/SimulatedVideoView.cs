using System.Globalization;
using DependencyInjection;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// The desktop's rewarded video: a short clip over the whole screen with a countdown, a progress bar and
/// a close button. Watched to the end it shows its end card and closes by itself as watched; closed
/// before the end (the button, or Escape) it ends as not watched. It runs on real time, so it plays
/// over a paused game, and every play is answered exactly once.
/// </summary>
public sealed class SimulatedVideoView : UIView
{
    public Label? countdownLabel;

    /// <summary>The progress bar's fill, stretched from the left by the part played.</summary>
    public RectTransform? progressFill;
    public GameObject? endCard;
    public SimulatedVideoClip? clip;

    /// <summary>Seconds the end card stays before the video closes by itself.</summary>
    public float endCardSeconds = 1.2f;

    private Action<bool>? _finished;
    private float _length;
    private float _time;
    private bool _watched;

    public bool IsPlaying => _finished is not null;

    /// <summary>Seconds played of the current video.</summary>
    public float PlayedSeconds => _time;

    /// <summary>The video has reached its end (the end card shows).</summary>
    public bool IsWatched => _watched;

    public override Action[] GetButtonActions() => [Close];

    /// <summary>Plays a video of <paramref name="seconds"/>; <paramref name="finished"/> is told once whether it was watched to the end.</summary>
    public void Play(float seconds, Action<bool> finished)
    {
        ArgumentNullException.ThrowIfNull(finished);
        if (IsPlaying) Finish(false);
        _length = Math.Max(0.5f, seconds);
        _time = 0f;
        _watched = false;
        if (endCard.IsAlive()) endCard!.SetActive(false);
        SetShown(true);
        // Set after showing: enabling the view must not end a play that has not begun.
        _finished = finished;
        Sample();
    }

    /// <summary>The close button: before the end the video is not watched; on the end card it is.</summary>
    public void Close()
    {
        if (IsPlaying) Finish(_watched);
    }

    protected override void Update()
    {
        if (!IsPlaying) return;
        // While the busy indicator shows, the back key goes to no handler, so the video takes it itself.
        if (Input.GetKeyDown(KeyCode.Escape) && BusyIndicatorShown())
        {
            Close();
            return;
        }
        _time += Time.UnscaledDeltaTime;
        if (!_watched && _time >= _length)
        {
            _watched = true;
            if (endCard.IsAlive()) endCard!.SetActive(true);
        }
        Sample();
        if (_watched && _time >= _length + endCardSeconds) Finish(true);
    }

    private void Sample()
    {
        var played = Math.Min(_time, _length);
        if (clip.IsAlive()) clip!.Sample(played);
        if (countdownLabel.IsAlive()) countdownLabel!.Text = Math.Max(0, (int)MathF.Ceiling(_length - played)).ToString(CultureInfo.InvariantCulture);
        if (progressFill.IsAlive()) progressFill!.AnchorMax = new Vector2(Mathf.Clamp01(played / _length), progressFill.AnchorMax.Y);
    }

    private static bool BusyIndicatorShown()
        => Dependencies.ExistsUnique<LoadingLightViewContainer>() && Dependencies.Load<LoadingLightViewContainer>() is { view: { } light } && light.IsAlive() && light.IsShown;

    protected override void OnDisable()
    {
        // Taken off the screen some other way (its scene goes): the video was not watched.
        if (IsPlaying && EngineRuntime.Current is not null) Finish(false);
    }

    private void Finish(bool watched)
    {
        var finished = _finished;
        _finished = null;
        if (this.IsAlive() && GameObject.ActiveSelf) SetShown(false);
        finished?.Invoke(watched);
    }
}

/// <summary>The simulated video's screen container.</summary>
public sealed class SimulatedVideoViewContainer : Behaviour
{
    public SimulatedVideoView? view;
}

/// <summary>
/// The simulated video's little film, posed for a moment in time: the cat hops up to the table, the vase
/// on it wobbles off the far edge, lands in a burst of coins that keeps raining, the title bounces and
/// the slogan comes in.
/// </summary>
public sealed class SimulatedVideoClip : Behaviour
{
    public RectTransform? cat;
    public RectTransform? catShadow;
    public RectTransform? vase;

    /// <summary>The vase's picture, and its two looks: standing, and lying on its side as it falls.</summary>
    public Image? vaseImage;
    public Sprite? uprightVase;
    public Sprite? fallenVase;
    public RectTransform? title;
    public Label? slogan;
    public RectTransform?[] coins = [];

    /// <summary>Where the cat starts and where it ends up by the table (its feet), in the film's local units.</summary>
    public Vector2 catFrom = new(-340f, -200f);
    public Vector2 catTo = new(-70f, -200f);

    /// <summary>The vase's foot on the table top, and where it lands on the floor.</summary>
    public Vector2 vaseAt = new(250f, -90f);
    public Vector2 vaseLands = new(330f, -205f);
    public float hopSeconds = 2f;
    public float wobbleAt = 1.9f;

    private const float WobbleSeconds = 0.4f;
    private const float FallSeconds = 0.45f;

    private float LandsAt => wobbleAt + WobbleSeconds + FallSeconds;

    public void Sample(float t)
    {
        PoseCat(t);
        PoseVase(t);
        PoseCoins(t);
        if (title.IsAlive())
        {
            var pulse = 1f + 0.07f * MathF.Sin(t * 5.5f);
            title!.Transform.LocalScale = new Vector3(pulse, pulse, 1f);
        }
        if (slogan.IsAlive())
        {
            var c = slogan!.Color;
            slogan.Color = new Color(c.R, c.G, c.B, Mathf.Clamp01((t - 1.2f) / 0.6f));
        }
    }

    private void PoseCat(float t)
    {
        if (!cat.IsAlive()) return;
        var along = Mathf.Clamp01(t / hopSeconds);
        var x = catFrom.X + (catTo.X - catFrom.X) * along;
        // Three hops on the way, the last one into the table, then a happy bounce on the spot.
        var phase = t < hopSeconds ? along * 3f : 3f + (t - hopSeconds) * 1.6f;
        var hop = MathF.Abs(MathF.Sin(phase * MathF.PI));
        var height = t < hopSeconds ? 90f * hop : 40f * hop;
        // Squashed a little on each landing, stretched in the air.
        var squash = 1f - 0.16f * (1f - hop) * (1f - hop);
        cat!.AnchoredPosition = new Vector2(x, catFrom.Y + height);
        cat.Transform.LocalScale = new Vector3(2f - squash, squash, 1f);
        if (catShadow.IsAlive())
        {
            catShadow!.AnchoredPosition = new Vector2(x, catFrom.Y - 4f);
            var s = 1f - 0.45f * (height / 90f);
            catShadow.Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private void PoseVase(float t)
    {
        if (!vase.IsAlive()) return;
        var local = t - wobbleAt;
        if (local < 0f)
        {
            Stand(vaseAt);
            return;
        }
        if (local < WobbleSeconds)
        {
            // It rocks on its foot, further each time, and creeps toward the edge.
            var k = local / WobbleSeconds;
            Stand(vaseAt + new Vector2(30f * k + MathF.Sin(k * MathF.PI * 6f) * 6f * k, 0f));
            return;
        }
        var fall = (local - WobbleSeconds) / FallSeconds;
        if (fall >= 1f)
        {
            // Broken on the floor: the coins it held are all that is left.
            vase!.GameObject.SetActive(false);
            return;
        }
        var start = vaseAt + new Vector2(30f, 0f);
        vase!.GameObject.SetActive(true);
        Look(fallenVase, new Vector2(104, 78));
        vase.AnchoredPosition = new Vector2(start.X + (vaseLands.X - start.X) * fall, start.Y + (vaseLands.Y - start.Y) * fall * fall);
    }

    private void Stand(Vector2 at)
    {
        vase!.GameObject.SetActive(true);
        Look(uprightVase, new Vector2(78, 104));
        vase.AnchoredPosition = at;
    }

    private void Look(Sprite? sprite, Vector2 size)
    {
        if (sprite is null || !vaseImage.IsAlive() || ReferenceEquals(vaseImage!.Sprite, sprite)) return;
        vaseImage.Sprite = sprite;
        vase!.SizeDelta = size;
    }

    private void PoseCoins(float t)
    {
        for (var i = 0; i < coins.Length; i++)
        {
            var coin = coins[i];
            if (!coin.IsAlive()) continue;
            // Each coin is thrown in turn from where the vase broke, in a fountain that keeps going.
            var local = t - LandsAt - i * 0.09f;
            if (local < 0f)
            {
                coin!.GameObject.SetActive(false);
                continue;
            }
            local %= 1.4f;
            var spread = (i % 7 - 3) * 60f + (i % 2 == 0 ? 14f : -14f);
            var up = 560f + i % 3 * 70f;
            var position = vaseLands + new Vector2(spread * local, up * local - 640f * local * local);
            coin!.GameObject.SetActive(true);
            coin.AnchoredPosition = position;
            // Spinning: the coin shows its edge and its face in turn.
            var spin = MathF.Abs(MathF.Cos(t * 9f + i));
            coin.Transform.LocalScale = new Vector3(0.25f + 0.75f * spin, 1f, 1f);
        }
    }
}
