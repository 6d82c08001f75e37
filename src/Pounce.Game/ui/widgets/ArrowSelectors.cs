using System.Collections;
using System.Globalization;
using CommonUtils;
using DataModule;
using GameData;
using GameLogic.Session;
using Localization;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>
/// A "next" and a "previous" arrow stepping through a list of items with wrap-around. The left
/// callback hears the item being left, the selected callback the item arrived at.
/// </summary>
public abstract class ArrowSelector<T> : UIView
{
    [NotContent] public int currentIndex = -1;
    [NotContent] public Action<T?>? onItemSelected;
    [NotContent] public Action<T?>? onItemLeft;

    /// <summary>The current item, or the type's default when there is none.</summary>
    public T? Current
    {
        get
        {
            var items = GetItems();
            return currentIndex >= 0 && items is not null && currentIndex < items.Length ? items[currentIndex] : default;
        }
    }

    public abstract T[] GetItems();

    /// <summary>The "next" arrow first, the "previous" arrow second.</summary>
    public override Action[] GetButtonActions() => [Next, Previous];

    public void Init(T? item, Action<T?>? selected, Action<T?>? left, bool notify)
    {
        onItemSelected = selected;
        onItemLeft = left;
        var index = IndexOf(item);
        if (index == currentIndex) return;
        currentIndex = index;
        if (notify) NotifySelected();
    }

    public void SetCurrent(T? item)
    {
        var index = IndexOf(item);
        if (index < 0) return;
        currentIndex = index;
        NotifySelected();
    }

    public void Clear() => currentIndex = -1;

    public void SetIndex(int index)
    {
        var count = Count();
        if (count == 0 || index < 0 || index >= count)
        {
            Log.Error($"{GetType().Name}.SetIndex({index}) is outside its {count} items; nothing changes.", this);
            return;
        }
        NotifyLeaving();
        currentIndex = index;
        NotifySelected();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Set Cat to: {0}", index), this);
    }

    public void Next()
    {
        var count = Count();
        if (count == 0) return;
        NotifyLeaving();
        CommonExtensions.IncrementLoopIndex(ref currentIndex, count);
        NotifySelected();
    }

    public void Previous()
    {
        var count = Count();
        if (count == 0) return;
        NotifyLeaving();
        CommonExtensions.DecrementLoopIndex(ref currentIndex, count);
        NotifySelected();
    }

    public virtual void NotifySelected() => onItemSelected?.Invoke(Current);

    public virtual void NotifyLeaving() => onItemLeft?.Invoke(Current);

    protected int IndexOf(T? item)
    {
        var items = GetItems();
        if (items is null) return -1;
        var comparer = EqualityComparer<T?>.Default;
        for (var i = 0; i < items.Length; i++)
            if (comparer.Equals(items[i], item)) return i;
        return -1;
    }

    private int Count() => GetItems()?.Length ?? 0;
}

/// <summary>
/// Steps through the values of an enumeration and shows the current one's translated name. Every
/// value's label gets the same font size, so stepping never changes the text size.
/// </summary>
public abstract class EnumArrowSelector<T> : ArrowSelector<T> where T : struct, Enum
{
    private static readonly T[] s_values = Enum.GetValues<T>().OrderBy(v => Convert.ToInt64(v, CultureInfo.InvariantCulture)).ToArray();

    public Label? lable;
    [NotContent] public Canvas? parentCanvas;

    private Coroutine? _fitting;

    /// <summary>Labels measured by the running fit (for the tests and the log).</summary>
    public int FitFramesTaken { get; private set; }

    public bool IsFitting => _fitting is not null;

    public override T[] GetItems() => s_values;

    public override void NotifySelected()
    {
        base.NotifySelected();
        RefreshLabel();
    }

    public void SetCurrentSilently(T value)
    {
        var index = IndexOf(value);
        if (index < 0) return;
        currentIndex = index;
        RefreshLabel();
    }

    public void RefreshLabel()
    {
        if (!lable.IsAlive()) return;
        lable!.Text = GetLabel(Current);
        FontApplier.ApplyLocalizedFont(lable);
    }

    public virtual string GetLabel(T value)
        => (Translator.IsInitialized ? Translator.Translate(value.ToString()) : value.ToString()).ToUpper(CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        Translator.LanguageChanged += RefreshLabel;
        parentCanvas = GetComponentInParent<Canvas>();
        if (_fitting is not null) StopCoroutine(_fitting);
        _fitting = StartCoroutine(FitLabelSize());
    }

    protected override void OnDisable()
    {
        Translator.LanguageChanged -= RefreshLabel;
        // Deactivation ends the routine; the next enable starts afresh.
        if (_fitting is not null) StopCoroutine(_fitting);
        _fitting = null;
    }

    private Label? _probe;

    /// <summary>
    /// One frame per value: each is laid out with best fit on an invisible copy of the label, then the
    /// smallest size used caps them all. The label itself shows the current value all along.
    /// </summary>
    private IEnumerator FitLabelSize()
    {
        FitFramesTaken = 0;
        if (!lable.IsAlive())
        {
            _fitting = null;
            yield break;
        }
        var probe = Probe(lable!);
        var minimum = int.MaxValue;
        var items = GetItems();
        foreach (var item in items)
        {
            probe.Text = GetLabel(item);
            FontApplier.ApplyLocalizedFont(probe);
            yield return new WaitForEndOfFrame();
            FitFramesTaken++;
            var used = probe.FontSizeUsedForBestFit > 0 ? probe.FontSizeUsedForBestFit : probe.FontSize;
            minimum = Math.Min(minimum, used);
        }
        probe.GameObject.SetActive(false);
        if (items.Length > 0 && lable.IsAlive())
        {
            var scale = parentCanvas.IsAlive() && parentCanvas!.ScaleFactor > 0f ? parentCanvas.ScaleFactor : 1f;
            lable!.ResizeTextMaxSize = (int)MathF.Floor(minimum / scale) + 1;
        }
        RefreshLabel();
        _fitting = null;
    }

    /// <summary>A see-through copy of <paramref name="label"/> at its place, made once, that takes the texts to measure.</summary>
    private Label Probe(Label label)
    {
        if (!_probe.IsAlive())
        {
            var copy = EngineObject.Instantiate(label.GameObject, label.Transform.Parent, false);
            copy.Name = label.GameObject.Name + " (fit)";
            _probe = copy.GetComponent<Label>()!;
            _probe.RaycastTarget = false;
        }
        _probe!.GameObject.SetActive(true);
        _probe.Transform.SetAsFirstSibling();
        _probe.Color = new Color(label.Color.R, label.Color.G, label.Color.B, 0f);
        _probe.ResizeTextMaxSize = label.ResizeTextMaxSize;
        return _probe;
    }
}

/// <summary>Steps through a list handed over by the lobby.</summary>
public abstract class LobbyArrowSelector<T> : ArrowSelector<T>
{
    [NotContent] public T[]? items;

    /// <summary>Keeps the caller's array (not a copy); the current index and callbacks stay as they are.</summary>
    public void SetItems(T[] newItems) => items = newItems;

    public override T[] GetItems() => items ?? [];
}

/// <summary>The languages of the translation table, each named in its own language.</summary>
public sealed class LanguageArrowSelector : EnumArrowSelector<SystemLanguage>
{
    public override SystemLanguage[] GetItems() => Translator.GetAvailableLanguages().ToArray();

    public override string GetLabel(SystemLanguage value)
        => (Translator.IsInitialized ? Translator.Translate(value.ToString(), value) : value.ToString()).ToUpper(CultureInfo.InvariantCulture);
}

public sealed class QualityArrowSelector : EnumArrowSelector<QualityLevel>;

public sealed class ResolutionArrowSelector : EnumArrowSelector<ResolutionLevel>;

public sealed class MultiplayerGameModeSelector : EnumArrowSelector<LocationPlayMode>;

public sealed class LobbyCharacterArrowSelector : LobbyArrowSelector<CharacterConfig>;

public sealed class LobbySkinArrowSelector : LobbyArrowSelector<SkinConfig>;

public sealed class LobbyEquipmentArrowSelector : LobbyArrowSelector<EquipmentConfig>;

/// <summary>Switches an image between an off sprite (element 0) and an on sprite (element 1).</summary>
public sealed class SpriteStateView : Behaviour
{
    public Image? targetImage;
    public Sprite?[] sprites = [];

    public void SetState(bool on)
    {
        if (!targetImage.IsAlive()) return;
        var index = on ? 1 : 0;
        if (sprites is null || sprites.Length <= index)
        {
            Log.Error($"SpriteStateView on '{Name}' needs an off and an on sprite; it has {sprites?.Length ?? 0}.", this);
            return;
        }
        targetImage!.Sprite = sprites[index];
    }
}
