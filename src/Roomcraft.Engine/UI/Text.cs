using System.Numerics;

namespace Roomcraft.Engine.UI;

/// <summary>
/// A text drawn from a baked font's atlas: size in canvas units, nine alignments, wrapping or overflowing
/// horizontally, truncating or overflowing vertically, best fit between a minimum and a maximum size, line
/// spacing, and the rich-text tags &lt;b&gt;, &lt;color=#RRGGBB[AA]&gt; and &lt;size=N&gt;. Measuring needs
/// only the font's metrics. Without a font it draws nothing (and says so once).
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [SerializeField] private string text = "";
    [SerializeField] private Font? font;
    [SerializeField] private float fontSize = 14f;
    [SerializeField] private FontStyle fontStyle;
    [SerializeField] private TextAnchor alignment = TextAnchor.UpperLeft;
    [SerializeField] private HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    [SerializeField] private VerticalWrapMode verticalOverflow = VerticalWrapMode.Truncate;
    [SerializeField] private bool resizeTextForBestFit;
    [SerializeField] private float resizeTextMinSize = 10f;
    [SerializeField] private float resizeTextMaxSize = 40f;
    [SerializeField] private float lineSpacing = 1f;
    [SerializeField] private bool supportRichText = true;

    private readonly TextLayout layout = new();
    private bool noFontLogged;

    public string Value
    {
        get => text;
        set
        {
            value ??= "";
            if (text == value) return;
            text = value;
            SetAllDirty();
        }
    }

    public Font? Font
    {
        get => font;
        set
        {
            if (ReferenceEquals(font, value)) return;
            font = value;
            noFontLogged = false;
            SetAllDirty();
        }
    }

    /// <summary>Height of the font in canvas units (logical pixels on an overlay, world units elsewhere).</summary>
    public float FontSize
    {
        get => fontSize;
        set
        {
            float v = MathF.Max(0f, value);
            if (fontSize == v) return;
            fontSize = v;
            SetAllDirty();
        }
    }

    public FontStyle FontStyle
    {
        get => fontStyle;
        set
        {
            if (fontStyle == value) return;
            fontStyle = value;
            SetAllDirty();
        }
    }

    public TextAnchor Alignment
    {
        get => alignment;
        set
        {
            if (alignment == value) return;
            alignment = value;
            SetVerticesDirty();
        }
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => horizontalOverflow;
        set
        {
            if (horizontalOverflow == value) return;
            horizontalOverflow = value;
            SetAllDirty();
        }
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => verticalOverflow;
        set
        {
            if (verticalOverflow == value) return;
            verticalOverflow = value;
            SetAllDirty();
        }
    }

    /// <summary>Picks the largest size between the minimum and the maximum at which the text fits its rectangle.</summary>
    public bool ResizeTextForBestFit
    {
        get => resizeTextForBestFit;
        set
        {
            if (resizeTextForBestFit == value) return;
            resizeTextForBestFit = value;
            SetAllDirty();
        }
    }

    public float ResizeTextMinSize
    {
        get => resizeTextMinSize;
        set
        {
            if (resizeTextMinSize == value) return;
            resizeTextMinSize = MathF.Max(0f, value);
            SetAllDirty();
        }
    }

    public float ResizeTextMaxSize
    {
        get => resizeTextMaxSize;
        set
        {
            if (resizeTextMaxSize == value) return;
            resizeTextMaxSize = MathF.Max(0f, value);
            SetAllDirty();
        }
    }

    /// <summary>Multiplies the height of each line.</summary>
    public float LineSpacing
    {
        get => lineSpacing;
        set
        {
            if (lineSpacing == value) return;
            lineSpacing = value;
            SetAllDirty();
        }
    }

    public bool SupportRichText
    {
        get => supportRichText;
        set
        {
            if (supportRichText == value) return;
            supportRichText = value;
            SetAllDirty();
        }
    }

    public override Texture2D? MainTexture => font?.Atlas;

    internal override bool CanDraw
    {
        get
        {
            if (font != null) return true;
            if (!noFontLogged)
            {
                noFontLogged = true;
                Log.Warning($"Text '{Name}' has no font; it draws nothing.");
            }
            return false;
        }
    }

    /// <summary>The size the text is drawn at: the font size, or the best fit for the rectangle.</summary>
    public float ResolvedFontSize
    {
        get
        {
            if (font == null) return fontSize;
            if (!resizeTextForBestFit) return fontSize;
            return BestFit(RectTransform.Rect);
        }
    }

    /// <summary>Number of lines drawn in the current rectangle.</summary>
    public int LineCount
    {
        get
        {
            if (font == null) return 0;
            Layout(RectTransform.Rect, ResolvedFontSize, forDrawing: true);
            return layout.VisibleLines;
        }
    }

    // ---- layout element --------------------------------------------------------------------------------------

    public virtual void CalculateLayoutInputHorizontal() { }

    public virtual void CalculateLayoutInputVertical() { }

    public virtual float MinWidth => 0f;

    /// <summary>The width of the longest line without wrapping.</summary>
    public virtual float PreferredWidth
    {
        get
        {
            if (font == null) return 0f;
            var unbounded = new Rect(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);
            Build(unbounded, fontSize, wrap: false, truncate: false);
            return layout.Width;
        }
    }

    public virtual float FlexibleWidth => -1f;

    public virtual float MinHeight => 0f;

    /// <summary>The height of all lines when wrapped to the current width.</summary>
    public virtual float PreferredHeight
    {
        get
        {
            if (font == null) return 0f;
            var r = RectTransform.Rect;
            var area = new Rect(r.X, float.NegativeInfinity, r.Width, float.PositiveInfinity);
            Build(area, fontSize, wrap: horizontalOverflow == HorizontalWrapMode.Wrap, truncate: false);
            return layout.Height;
        }
    }

    public virtual float FlexibleHeight => -1f;

    public virtual int LayoutPriority => 0;

    // ---- mesh and caret ------------------------------------------------------------------------------------

    protected override void OnPopulateMesh(UIMesh target)
    {
        if (font == null) return;
        var r = RectTransform.Rect;
        Layout(r, ResolvedFontSizeFor(r), forDrawing: true);
        layout.Emit(target);
    }

    private float ResolvedFontSizeFor(Rect r) => resizeTextForBestFit ? BestFit(r) : fontSize;

    private void Layout(Rect r, float size, bool forDrawing)
    {
        Build(r, size, horizontalOverflow == HorizontalWrapMode.Wrap, forDrawing && verticalOverflow == VerticalWrapMode.Truncate);
    }

    private void Build(Rect area, float size, bool wrap, bool truncate)
    {
        var settings = new TextSettings
        {
            Font = font!,
            Size = size,
            Style = fontStyle,
            LineSpacing = lineSpacing,
            RichText = supportRichText,
            Alignment = alignment,
            Wrap = wrap,
            Truncate = truncate,
            Area = area,
        };
        layout.Build(text, settings);
    }

    /// <summary>Largest size in [min, max] whose layout fits the rectangle (whole sizes when both bounds are whole).</summary>
    private float BestFit(Rect r)
    {
        float lo = MathF.Min(resizeTextMinSize, resizeTextMaxSize), hi = MathF.Max(resizeTextMinSize, resizeTextMaxSize);
        bool whole = lo == MathF.Floor(lo) && hi == MathF.Floor(hi) && hi - lo >= 1f;
        if (Fits(r, hi)) return hi;
        if (!Fits(r, lo)) return lo;
        if (whole)
        {
            int a = (int)lo, b = (int)hi; // a fits, b does not
            while (b - a > 1)
            {
                int mid = (a + b) / 2;
                if (Fits(r, mid)) a = mid;
                else b = mid;
            }
            return a;
        }
        for (int i = 0; i < 20; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Fits(r, mid)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    private bool Fits(Rect r, float size)
    {
        Build(r, size, horizontalOverflow == HorizontalWrapMode.Wrap, truncate: false);
        return layout.Height <= r.Height + 1e-4f && layout.Width <= r.Width + 1e-4f;
    }

    /// <summary>The lines drawn in the current rectangle, as text (line breaks and trailing spaces left out).</summary>
    public string[] GetVisibleLines()
    {
        if (font == null) return [];
        var r = RectTransform.Rect;
        Layout(r, ResolvedFontSizeFor(r), forDrawing: true);
        var lines = new string[layout.VisibleLines];
        var sb = new System.Text.StringBuilder();
        for (int l = 0; l < lines.Length; l++)
        {
            sb.Clear();
            var line = layout.Lines[l];
            for (int i = line.First; i < line.First + line.Count; i++)
                if (layout.Chars[i].Char != '\n') sb.Append(layout.Chars[i].Char);
            lines[l] = sb.ToString().TrimEnd(' ', '\t');
        }
        return lines;
    }

    /// <summary>The caret's bottom point in local space before character <paramref name="index"/>, with the line's height.</summary>
    internal Vector2 CaretLocal(int index, out float lineHeight)
    {
        if (font == null)
        {
            lineHeight = fontSize;
            return RectTransform.Rect.Min;
        }
        var r = RectTransform.Rect;
        Layout(r, ResolvedFontSizeFor(r), forDrawing: false);
        return layout.CaretPosition(index, out lineHeight);
    }

    /// <summary>The caret index nearest to a local point.</summary>
    internal int IndexAtLocal(Vector2 p)
    {
        if (font == null) return 0;
        var r = RectTransform.Rect;
        Layout(r, ResolvedFontSizeFor(r), forDrawing: false);
        int visible = layout.IndexAt(p);
        // Indices count the characters laid out; without rich text they are the characters of the string.
        return visible < layout.Chars.Count ? layout.Chars[visible].SourceIndex : text.Length;
    }
}
