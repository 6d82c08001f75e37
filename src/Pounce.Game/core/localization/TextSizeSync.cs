using System.Collections;
using Pounce.Engine;

namespace Localization;

/// <summary>
/// Keeps a group of best-fit labels at one common size: after it is enabled and after each language
/// switch it lets them lay out hidden at a large maximum, takes the smallest size they chose, and caps
/// them all just above it.
/// </summary>
public sealed class TextSizeSync : Behaviour
{
    public Label[] lables = [];

    private Canvas? _canvas;
    private int _smallest = -1;
    private bool _synced;
    private bool _measuring;
    private int[]? _previousMax;
    private Coroutine? _measurement;

    public bool IsSynced => _synced;
    public int Smallest => _smallest;

    protected override void Awake() => _canvas = GetComponentInParent<Canvas>(includeInactive: true);

    protected override void OnEnable()
    {
        Translator.LanguageChanged += ResetSync;
        ResetSync();
    }

    protected override void OnDisable() => Translator.LanguageChanged -= ResetSync;

    private void ResetSync()
    {
        // A measurement still under way would finish on top of the next one and hand it its temporary
        // caps as the group's own; stop it and put the caps back first.
        if (_measurement is not null)
        {
            StopCoroutine(_measurement);
            _measurement = null;
            RestoreCaps();
        }
        _synced = false;
        _measuring = false;
    }

    protected override void Update()
    {
        if (!_synced && !_measuring) _measurement = StartCoroutine(Measure());
    }

    private float Scale => _canvas.IsAlive() && _canvas!.ScaleFactor > 0f ? _canvas.ScaleFactor : 1f;

    private IEnumerator Measure()
    {
        var s = Scale;
        _previousMax = new int[lables.Length];
        for (var i = 0; i < lables.Length; i++)
        {
            var label = lables[i];
            _previousMax[i] = label.ResizeTextMaxSize;
            SetAlpha(label, 0f);
            label.ResizeTextMaxSize = (int)MathF.Floor(100f / s);
        }
        _measuring = true;
        yield return null;

        _measuring = false;
        _smallest = -1;
        foreach (var label in lables)
        {
            var size = label.FontSizeUsedForBestFit;
            if (size != 0 && (_smallest == -1 || size < _smallest)) _smallest = size;
        }
        for (var i = 0; i < lables.Length; i++)
        {
            // With no size found the group goes back to its earlier caps rather than a cap of 0, which would hide every text.
            lables[i].ResizeTextMaxSize = _smallest == -1 ? _previousMax[i] : (int)MathF.Floor(_smallest / s) + 1;
            SetAlpha(lables[i], 1f);
        }
        _synced = true;
        _measurement = null;
    }

    private void RestoreCaps()
    {
        if (_previousMax is null) return;
        for (var i = 0; i < lables.Length && i < _previousMax.Length; i++) lables[i].ResizeTextMaxSize = _previousMax[i];
    }

    private static void SetAlpha(Label label, float alpha)
    {
        var c = label.Color;
        label.Color = new Color(c.R, c.G, c.B, alpha);
    }
}
