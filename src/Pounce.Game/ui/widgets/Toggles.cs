using System.Collections;
using CommonUtils;
using Pounce.Engine;

namespace GameView.UI;

/// <summary>An on/off switch drawn as a two-position slider, with an on caption, an off caption and a status picture.</summary>
public sealed class ToggleSlider : View
{
    public Image? imgStatus;
    public Label? txtOn;
    public Label? txtOf;
    public Sprite? sprtOn;
    public Sprite? sprtOff;
    public Slider? slider;

    private Action<bool>? _onChanged;

    public bool IsOn { get; private set; }

    protected override void Awake()
    {
        if (slider.IsAlive()) slider!.OnValueChanged.AddListener(v => Change(v.ToBool()));
    }

    /// <summary>Shows the state without calling anything, then keeps the callback.</summary>
    public void Init(bool on, Action<bool>? onChanged)
    {
        SetState(on);
        _onChanged = onChanged;
    }

    public void SetState(bool on)
    {
        IsOn = on;
        if (txtOn.IsAlive()) txtOn!.GameObject.SetActive(on);
        if (txtOf.IsAlive()) txtOf!.GameObject.SetActive(!on);
        if (imgStatus.IsAlive()) imgStatus!.Sprite = on ? sprtOn : sprtOff;
        if (slider.IsAlive()) slider!.SetValueWithoutNotify(on ? 1f : 0f);
    }

    /// <summary>For a button or tap on the switch: the opposite of the slider's state.</summary>
    public void Toggle()
    {
        var current = slider.IsAlive() ? slider!.Value.ToBool() : IsOn;
        Change(!current);
    }

    private void Change(bool on)
    {
        SetState(on);
        _onChanged?.Invoke(on);
    }
}

/// <summary>Swaps an image between an active and an inactive sprite.</summary>
public sealed class ToggleView : Behaviour
{
    public Image? image;
    public Sprite? activeSprite;
    public Sprite? inactiveSprite;

    public void SetOn(bool on)
    {
        if (image.IsAlive()) image!.Sprite = on ? activeSprite : inactiveSprite;
    }
}

/// <summary>A radial reveal: animates "_GradientSize" of its own copy of the image's material along a curve, in real time.</summary>
public sealed class RadialMaskShaderController : Behaviour
{
    public const string ShaderPropertyName = "_GradientSize";

    public static readonly int ShaderProperty = Shader.PropertyToID(ShaderPropertyName);

    public bool startOnEnable = true;
    public AnimationCurve animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float duration = 0.8f;
    [NotContent] public Material? thisMaterial;

    /// <summary>How many times the material was copied (once per component).</summary>
    public int MaterialCopies { get; private set; }

    protected override void OnEnable()
    {
        if (thisMaterial is null)
        {
            var graphic = GetComponent<Graphic>();
            var source = graphic?.Material;
            // Our own copy: other images on the same material keep their look.
            thisMaterial = source is not null ? new Material(source) : new Material(Shader.Unlit) { Name = "Radial Mask" };
            MaterialCopies++;
            if (graphic is not null) graphic.Material = thisMaterial;
        }
        if (startOnEnable) StartCoroutine(LerpGradient(0f));
    }

    protected override void OnDisable() => StopAllCoroutines();

    public IEnumerator LerpGradient(float unused)
    {
        var t = 0f;
        var length = duration > 0f ? duration : 0.0001f;
        while (t < length)
        {
            t += Time.UnscaledDeltaTime;
            thisMaterial?.SetFloat(ShaderProperty, animationCurve.Evaluate(Mathf.Clamp01(t / length)));
            yield return null;
        }
    }
}

/// <summary>Scrolls a float of the graphic's shared material ("_Panning" by default) from 0 to <see cref="duration"/> over and over, in real time.</summary>
public sealed class UIShaderPropertyController : Behaviour
{
    public float speed = 0.1f;
    public float duration = 2f;
    public string propertyName = "_Panning";
    [NotContent] public float defaultValue;
    [NotContent] public int shaderId;
    [NotContent] public Material? graphicMaterial;
    [NotContent] public bool hasProperty;

    protected override void Awake()
    {
        graphicMaterial = GetComponent<Graphic>()?.Material;
        hasProperty = graphicMaterial is not null && graphicMaterial.HasProperty(propertyName);
        if (!hasProperty)
        {
            Log.Warning("Material has no " + propertyName + " property!", this);
            return;
        }
        shaderId = Shader.PropertyToID(propertyName);
        defaultValue = graphicMaterial!.GetFloat(shaderId);
    }

    protected override void OnEnable()
    {
        if (hasProperty) this.WaitFrameAction(() => StartCoroutine(LerpRotation()));
    }

    private IEnumerator LerpRotation()
    {
        // One cycle after another for as long as the component lives.
        while (true)
        {
            var t = 0f;
            while (t < duration)
            {
                t += Time.UnscaledDeltaTime * speed;
                graphicMaterial!.SetFloat(shaderId, t);
                yield return null;
            }
            if (duration <= 0f) yield return null;
        }
    }

    protected override void OnDestroy()
    {
        if (hasProperty) graphicMaterial?.SetFloat(shaderId, defaultValue);
    }
}
