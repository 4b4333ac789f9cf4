namespace Menagerie.Engine;

/// <summary>A visible UI element: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether the pointer hits this element (and so stops at it).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>A backdrop that catches the pointer only where no 3D object taking pointer events lies under it.</summary>
    public bool YieldToWorld { get; set; }

    public RectTransform RectTransform => GameObject.RectTransform;

    /// <summary>The canvas this element is drawn on (the nearest one above it).</summary>
    public Canvas? Canvas => GameObject.GetComponentInParent<Canvas>();

    protected internal override void Awake()
    {
        if (GameObject.Transform is not Menagerie.Engine.RectTransform) throw new InvalidOperationException($"{GetType().Name} on '{GameObject.Name}' needs a UI object (RectTransform).");
    }

    /// <summary>The tint other components (a button's transition) lay over <see cref="Color"/>.</summary>
    public Color TintMultiplier { get; set; } = Color.White;

    public Color EffectiveColor => Color * TintMultiplier;
}

/// <summary>An invisible element that catches the pointer, so what lies below cannot be touched.</summary>
public sealed class InputBlocker : Graphic;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>A picture or a plain coloured panel, optionally with rounded corners or partly filled.</summary>
public sealed class Image : Graphic
{
    float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>0 fills from the left (bottom), 1 from the right (top).</summary>
    public int FillOrigin { get; set; }

    public float FillAmount { get => _fill; set => _fill = Mathf.Clamp01(value); }
    public bool PreserveAspect { get; set; }

    /// <summary>Radius of the corners in canvas units (0 square).</summary>
    public float CornerRadius { get; set; }

    /// <summary>An outline drawn around the panel (width 0 for none).</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>Text in the game's TTF font.</summary>
public sealed class Text : Graphic
{
    public Text() { RaycastTarget = false; }

    public string Content { get; set; } = "";
    public float FontSize { get; set; } = 40f;
    public TextAnchor Alignment { get; set; } = TextAnchor.MiddleCenter;
    public bool Bold { get; set; }
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the font until the text fits the rect.</summary>
    public bool BestFit { get; set; }

    /// <summary>An outline makes text readable over the 3D scene (width 0 for none).</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = new(0, 0, 0, 0.8f);

    public override string ToString() => Content;
}
