using System.Globalization;

namespace Pounce.Engine;

/// <summary>
/// A corner readout of the frame time and the draw calls, for development builds
/// (<see cref="DebugDraw.Enabled"/>); <see cref="ToggleKey"/> shows and hides it.
/// </summary>
public sealed class FrameStatsReadout
{
    private readonly char[] _buffer = new char[96];
    private string _text = string.Empty;
    private float _smoothedMs;
    private int _lastCalls = -1;
    private int _lastTenths = -1;

    public static KeyCode ToggleKey { get; set; } = KeyCode.F3;

    public bool Visible { get; set; }

    /// <summary>The line shown (empty while hidden).</summary>
    public string Text => Visible ? _text : string.Empty;

    internal void Update(RenderingModule rendering)
    {
        if (!DebugDraw.Enabled) return;
        if (Input.GetKeyDown(ToggleKey)) Visible = !Visible;
        if (!Visible) return;
        var ms = Time.UnscaledDeltaTime * 1000f;
        _smoothedMs = _smoothedMs <= 0f ? ms : _smoothedMs + (ms - _smoothedMs) * 0.1f;
        var calls = rendering.Backend.LastDrawCalls;
        var tenths = (int)MathF.Round(_smoothedMs * 10f);
        // The text is rebuilt only when a shown figure changes.
        if (tenths != _lastTenths || calls != _lastCalls)
        {
            _lastTenths = tenths;
            _lastCalls = calls;
            var span = _buffer.AsSpan();
            var n = 0;
            Append(span, ref n, "frame ");
            tenths.TryFormat(span[n..], out var w, provider: CultureInfo.InvariantCulture);
            // Digits of tenths: put the point in before the last one.
            if (w == 1)
            {
                span[n + 1] = span[n];
                span[n] = '0';
                w = 2;
            }
            span[n + w] = span[n + w - 1];
            span[n + w - 1] = '.';
            n += w + 1;
            Append(span, ref n, " ms  draws ");
            calls.TryFormat(span[n..], out w, provider: CultureInfo.InvariantCulture);
            n += w;
            _text = new string(span[..n]);
        }
        rendering.DrawText(_text, 8, Screen.Height - 24, 16, new Color(1f, 1f, 0.6f));
    }

    private static void Append(Span<char> into, ref int n, string s)
    {
        s.AsSpan().CopyTo(into[n..]);
        n += s.Length;
    }
}
