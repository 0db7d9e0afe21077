/*
 * Turns a string into positioned characters and lines using only font metrics, and from there into
 * textured quads or caret positions. Build runs three steps in a fixed order: Parse fills Chars
 * from the text and its tags, BreakLines gives each character a line and a pen position, and Place
 * groups them into Lines and aligns those in the rectangle. Emit, CaretPosition and IndexAt only
 * read that result, so Build must run first, and again after a change of text or settings. Y grows
 * upwards, so later lines have smaller Top values.
 */
using System.Globalization;
using System.Numerics;

namespace Roomcraft.Engine.UI;

/// <summary>Where text sits in its rectangle: rows upper, middle, lower; columns left, centre, right.</summary>
public enum TextAnchor
{
    UpperLeft = 0,
    UpperCenter = 1,
    UpperRight = 2,
    MiddleLeft = 3,
    MiddleCenter = 4,
    MiddleRight = 5,
    LowerLeft = 6,
    LowerCenter = 7,
    LowerRight = 8,
}

public enum HorizontalWrapMode { Wrap = 0, Overflow = 1 }

public enum VerticalWrapMode { Truncate = 0, Overflow = 1 }

public enum FontStyle { Normal = 0, Bold = 1 }

/// <summary>What a text is laid out with.</summary>
internal struct TextSettings
{
    public Font Font;
    public float Size;
    public FontStyle Style;
    public float LineSpacing;
    public bool RichText;
    public TextAnchor Alignment;
    public bool Wrap;
    public bool Truncate;

    /// <summary>The rectangle to lay out in (local space); infinite extents measure without limits.</summary>
    public Rect Area;
}

/// <summary>One character after layout; every character of the visible text has one, also spaces and line breaks.</summary>
internal struct PlacedChar
{
    public char Char;
    /// <summary>
    /// Index into the raw string, with tags and carriage returns counted: in "&lt;b&gt;A" the A is
    /// entry 0 of Chars but has SourceIndex 3.
    /// </summary>
    public int SourceIndex;
    public int Line;
    /// <summary>
    /// Measured from the start of the line. The line's Offset is added only on reading, so
    /// alignment leaves the characters untouched.
    /// </summary>
    public float X;
    public float Advance;
    public float Scale;
    public bool Bold;
    /// <summary>
    /// Null unless a color tag is open here; the quad then keeps the colour the mesh gave it.
    /// </summary>
    public Color? Color;
}

internal struct TextLine
{
    public int First;
    public int Count;
    public float Width;
    public float Height;
    public float Ascent;
    public float Top;
    public float Offset;
}

/// <summary>
/// Lays a text out from a baked font's metrics alone (no graphics device): rich-text runs, greedy word wrapping,
/// line spacing, alignment and vertical truncation. Sizes are canvas units; the font's baked pixels scale by
/// size / baked size.
/// </summary>
internal sealed class TextLayout
{
    /// <summary>
    /// Shared by all layouts, so a missing character is reported once per font and not on each
    /// rebuild; access goes through a lock on the set.
    /// </summary>
    private static readonly HashSet<(int Font, int Codepoint)> MissingLogged = new();

    public readonly List<PlacedChar> Chars = new();
    public readonly List<TextLine> Lines = new();

    /// <summary>Lines dropped by truncation start at this index of <see cref="Lines"/> (the count when none were).</summary>
    public int VisibleLines;

    public float Width;
    public float Height;
    public float Size;

    private Font font = null!;
    private float baseScale;

    public void Build(string text, in TextSettings s)
    {
        Chars.Clear();
        Lines.Clear();
        font = s.Font;
        Size = s.Size;
        // Glyph metrics are in baked pixels: size 24 with a font baked at 48 gives a scale of 0.5.
        // The lower bound avoids a division by zero.
        baseScale = s.Size / MathF.Max(1e-6f, font.BakedSize);
        Parse(text ?? "", s);
        BreakLines(s);
        Place(s);
    }

    // ---- rich text ------------------------------------------------------------------------------------------

    private void Parse(string text, in TextSettings s)
    {
        // Colours and sizes are stacks, so a closing tag brings back the value of the enclosing
        // tag; a surplus closing tag is swallowed without effect.
        var colors = new List<Color>();
        var sizes = new List<float>();
        // Bold is a nesting count. A bold style starts it at 1, and closing tags cannot take it
        // below that.
        int bold = s.Style == FontStyle.Bold ? 1 : 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<' && s.RichText && TryTag(text, i, out int end, out string name, out string? value, out bool closing))
            {
                bool known = true;
                switch (name)
                {
                    case "b":
                        if (closing) bold = Math.Max(s.Style == FontStyle.Bold ? 1 : 0, bold - 1);
                        else bold++;
                        break;
                    case "color" when closing:
                        if (colors.Count > 0) colors.RemoveAt(colors.Count - 1);
                        break;
                    case "color" when ColorText.TryParseHtml(value, out var col):
                        colors.Add(col);
                        break;
                    case "size" when closing:
                        if (sizes.Count > 0) sizes.RemoveAt(sizes.Count - 1);
                        break;
                    case "size" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out float sz) && sz > 0f:
                        sizes.Add(sz);
                        break;
                    // Other tag names, and color or size tags whose value does not parse or is not
                    // above zero for size, are kept as ordinary text, starting with this '<'.
                    default:
                        known = false;
                        break;
                }
                if (known)
                {
                    // Jumps to the '>' so that the loop's increment continues right after the tag.
                    i = end;
                    continue;
                }
            }
            // Dropping the carriage return makes "\r\n" count as one line break.
            if (c == '\r') continue;
            // A size tag gives an absolute size that replaces the base size; it is not a factor on
            // it.
            float scale = sizes.Count > 0 ? sizes[^1] / MathF.Max(1e-6f, font.BakedSize) : baseScale;
            Chars.Add(new PlacedChar
            {
                Char = c,
                SourceIndex = i,
                Scale = scale,
                Bold = bold > 0,
                Color = colors.Count > 0 ? colors[^1] : null,
            });
        }
    }

    /// <summary>Reads "&lt;name&gt;", "&lt;name=value&gt;" or "&lt;/name&gt;" at <paramref name="start"/>.</summary>
    private static bool TryTag(string text, int start, out int end, out string name, out string? value, out bool closing)
    {
        end = text.IndexOf('>', start + 1);
        name = "";
        value = null;
        closing = false;
        if (end < 0) return false;
        var inner = text.AsSpan(start + 1, end - start - 1).Trim();
        if (inner.Length > 0 && inner[0] == '/')
        {
            closing = true;
            inner = inner[1..];
        }
        int eq = inner.IndexOf('=');
        if (eq >= 0)
        {
            // A closing tag takes no value, so "</color=x>" is not a tag and stays visible.
            if (closing) return false;
            value = inner[(eq + 1)..].Trim().Trim('"').ToString();
            inner = inner[..eq].Trim();
        }
        name = inner.ToString().ToLowerInvariant();
        return name.Length > 0;
    }

    // ---- measuring -------------------------------------------------------------------------------------------

    private float BoldExtra(in PlacedChar c) => c.Bold ? font.BakedSize * c.Scale * 0.04f : 0f;

    /// <summary>
    /// Returns the scaled distance to the next character. Kerning depends on the previous character
    /// of the same line; '\0' stands for none.
    /// </summary>
    private float AdvanceOf(in PlacedChar c, char previous)
    {
        if (c.Char == '\n') return 0f;
        float adv;
        // The fallback order matches Emit, which draws '?' for a missing glyph, so the space
        // reserved here fits what is drawn. Blanks without a glyph take a quarter of the baked
        // size.
        if (font.TryGetGlyph(c.Char, out var g)) adv = g.Advance;
        else if (c.Char == ' ' || c.Char == '\t') adv = font.BakedSize * 0.25f;
        else if (font.TryGetGlyph('?', out var q)) adv = q.Advance;
        else adv = 0f;
        if (c.Char == '\t') adv *= 4f;
        float kern = previous != '\0' ? font.GetKerning(previous, c.Char) : 0f;
        return (adv + kern) * c.Scale + BoldExtra(c);
    }

    private static bool IsSpace(char c) => c == ' ' || c == '\t';

    // ---- lines -----------------------------------------------------------------------------------------------

    private void BreakLines(in TextSettings s)
    {
        // With wrapping off the limit is infinite, so the width tests below fail and only '\n'
        // starts a line.
        float max = s.Wrap ? s.Area.Width : float.PositiveInfinity;
        int line = 0;
        float pen = 0f;
        bool lineHasWord = false;
        int i = 0;
        int n = Chars.Count;
        while (i < n)
        {
            char c = Chars[i].Char;
            if (c == '\n')
            {
                // The break belongs to the line it ends, with no width, so the caret can stand in
                // front of it.
                Set(i, line, pen, 0f);
                line++;
                pen = 0f;
                lineHasWord = false;
                i++;
                continue;
            }
            if (IsSpace(c))
            {
                // Spaces never start a new line; they may hang over the right edge, and Place
                // leaves trailing ones out of the width.
                float adv = AdvanceOf(Chars[i], PreviousOnLine(i, line));
                Set(i, line, pen, adv);
                pen += adv;
                i++;
                continue;
            }
            // A word: the run of non-space characters.
            int end = i;
            while (end < n && !IsSpace(Chars[end].Char) && Chars[end].Char != '\n') end++;
            float width = 0f;
            char prev = PreviousOnLine(i, line);
            for (int k = i; k < end; k++)
            {
                width += AdvanceOf(Chars[k], prev);
                prev = Chars[k].Char;
            }
            // The whole word moves down only if a word already stands on the line. With a limit of
            // 100, a pen at 60 and a word 50 wide, 110 is too much and it moves. After leading
            // spaces alone it stays and is cut below. The small tolerance keeps rounding from
            // wrapping a word that fits exactly.
            if (lineHasWord && pen + width > max + 1e-4f)
            {
                line++;
                pen = 0f;
                lineHasWord = false;
            }
            // Looked up again because the word may have moved to a new line, where its first
            // character has no neighbour to kern with.
            prev = PreviousOnLine(i, line);
            for (int k = i; k < end; k++)
            {
                float adv = AdvanceOf(Chars[k], prev);
                // A word longer than the whole line is cut where it runs out of room.
                if (pen > 0f && pen + adv > max + 1e-4f)
                {
                    line++;
                    pen = 0f;
                    adv = AdvanceOf(Chars[k], '\0');
                }
                Set(k, line, pen, adv);
                pen += adv;
                prev = Chars[k].Char;
            }
            lineHasWord = true;
            i = end;
        }
    }

    private char PreviousOnLine(int index, int line)
    {
        if (index == 0) return '\0';
        var p = Chars[index - 1];
        // Reads the Line of the preceding character, which BreakLines has already set because it
        // works from front to back.
        return p.Line == line && p.Char != '\n' ? p.Char : '\0';
    }

    private void Set(int index, int line, float x, float advance)
    {
        var c = Chars[index];
        c.Line = line;
        c.X = x;
        c.Advance = advance;
        // PlacedChar is a struct, so the changed copy has to be written back to the list.
        Chars[index] = c;
    }

    // ---- placing ---------------------------------------------------------------------------------------------

    private void Place(in TextSettings s)
    {
        // An empty text still gets one line, which gives the caret a place and a height.
        int lineCount = Chars.Count == 0 ? 1 : Chars[^1].Line + 1;
        // A final '\n' opens one more line without characters: "a\n" has two lines.
        if (Chars.Count > 0 && Chars[^1].Char == '\n') lineCount = Chars[^1].Line + 2;
        int ci = 0;
        for (int l = 0; l < lineCount; l++)
        {
            var line = new TextLine { First = ci };
            float scale = 0f;
            float width = 0f;
            while (ci < Chars.Count && Chars[ci].Line == l)
            {
                var c = Chars[ci];
                scale = MathF.Max(scale, c.Scale);
                // Stops at the last visible character, so trailing spaces do not shift centred or
                // right-aligned text; leading and inner spaces count through X.
                if (!IsSpace(c.Char) && c.Char != '\n') width = c.X + c.Advance;
                ci++;
            }
            // Only a line without characters gets here with zero in normal use, and takes the base
            // size.
            if (scale == 0f) scale = baseScale;
            line.Count = ci - line.First;
            line.Width = width;
            // The largest character sets the height of the line. Spacing scales the height but not
            // the ascent, so extra spacing falls below the baseline.
            line.Height = font.LineHeight * scale * s.LineSpacing;
            line.Ascent = font.Ascent * scale;
            Lines.Add(line);
        }

        float total = 0f;
        VisibleLines = Lines.Count;
        for (int l = 0; l < Lines.Count; l++)
        {
            // The first line that does not fit is dropped with all after it. At height 50, lines
            // of 20 reach 40 and the third would reach 60, so two stay visible; none may remain.
            if (s.Truncate && float.IsFinite(s.Area.Height) && total + Lines[l].Height > s.Area.Height + 1e-4f)
            {
                VisibleLines = l;
                break;
            }
            total += Lines[l].Height;
        }
        // The reported size covers dropped lines too, so it does not depend on truncation, while
        // the alignment below uses the total of the visible lines.
        float measured = 0f;
        for (int l = 0; l < Lines.Count; l++) measured += Lines[l].Height;
        Height = measured;
        Width = 0f;
        foreach (var line in Lines) Width = MathF.Max(Width, line.Width);

        var area = s.Area;
        // Relies on the numeric order of TextAnchor: LowerCenter is 7, giving row 2 and column 1.
        // Renumbering the enum would break this.
        int row = (int)s.Alignment / 3, column = (int)s.Alignment % 3;
        float top = row switch
        {
            0 => area.YMax,
            1 => area.Center.Y + total * 0.5f,
            _ => area.YMin + total,
        };
        // In an unbounded area there is no edge to align to, so the block runs from its total
        // height down to 0.
        if (!float.IsFinite(top)) top = total;
        for (int l = 0; l < Lines.Count; l++)
        {
            var line = Lines[l];
            line.Top = top;
            float left = float.IsFinite(area.XMin) ? area.XMin : 0f;
            // Without finite edges the line's own width serves as the area, so each column gives
            // an offset of 0.
            float right = float.IsFinite(area.XMax) ? area.XMax : line.Width;
            line.Offset = column switch
            {
                0 => left,
                1 => (left + right) * 0.5f - line.Width * 0.5f,
                _ => right - line.Width,
            };
            Lines[l] = line;
            // Dropped lines are positioned too, further down, so carets in them still have a
            // place.
            top -= line.Height;
        }
    }

    // ---- output -------------------------------------------------------------------------------------------

    /// <summary>Adds the glyph quads of the visible lines.</summary>
    public void Emit(UIMesh mesh)
    {
        var atlas = font.Atlas;
        float aw = atlas.Width, ah = atlas.Height;
        for (int l = 0; l < VisibleLines; l++)
        {
            var line = Lines[l];
            float baseline = line.Top - line.Ascent;
            for (int i = line.First; i < line.First + line.Count; i++)
            {
                var c = Chars[i];
                if (IsSpace(c.Char) || c.Char == '\n') continue;
                if (!font.TryGetGlyph(c.Char, out var g))
                {
                    LogMissing(c.Char);
                    if (!font.TryGetGlyph('?', out g)) continue;
                }
                // A glyph without a box draws nothing, but its advance has already moved the next
                // characters on.
                if (g.AtlasRect.Width <= 0f || g.AtlasRect.Height <= 0f) continue;
                // Offsets run from the pen on the baseline to the glyph box's top-left, y down.
                float x0 = line.Offset + c.X + g.Offset.X * c.Scale;
                float yTop = baseline - g.Offset.Y * c.Scale;
                float w = g.AtlasRect.Width * c.Scale, h = g.AtlasRect.Height * c.Scale;
                var uvMin = new Vector2(g.AtlasRect.X / aw, g.AtlasRect.Y / ah);
                var uvMax = new Vector2((g.AtlasRect.X + g.AtlasRect.Width) / aw, (g.AtlasRect.Y + g.AtlasRect.Height) / ah);
                AddGlyph(mesh, new Rect(x0, yTop - h, w, h), uvMin, uvMax, c.Color);
                // Bold is a second copy of the glyph shifted right by 4% of the character's size,
                // the same amount AdvanceOf adds to the advance.
                if (c.Bold) AddGlyph(mesh, new Rect(x0 + BoldExtra(c), yTop - h, w, h), uvMin, uvMax, c.Color);
            }
        }
    }

    private static void AddGlyph(UIMesh mesh, Rect r, Vector2 uvMin, Vector2 uvMax, Color? color)
    {
        int at = mesh.QuadCount;
        mesh.AddRect(r, uvMin, uvMax);
        // The colour is set only if AddRect really added a quad; otherwise this index would not
        // belong to the glyph.
        if (color.HasValue && mesh.QuadCount > at)
        {
            var q = mesh.Quads[at];
            q.Color = color.Value;
            q.OwnColor = true;
            mesh.Quads[at] = q;
        }
    }

    private void LogMissing(char c)
    {
        lock (MissingLogged)
        {
            if (!MissingLogged.Add((font.InstanceId, c))) return;
        }
        Log.Warning($"Font '{font.Name}' has no glyph for U+{(int)c:X4}; '?' is drawn in its place.");
    }

    /// <summary>The caret before character <paramref name="index"/> of the visible text (0..count), and its line's height.</summary>
    public Vector2 CaretPosition(int index, out float lineHeight)
    {
        index = Math.Clamp(index, 0, Chars.Count);
        int lineIndex;
        float x;
        if (index < Chars.Count)
        {
            // At a wrapped line the caret goes with the character it precedes, so it stands at the
            // start of the new line.
            var c = Chars[index];
            lineIndex = c.Line;
            x = c.X;
        }
        else if (Chars.Count == 0)
        {
            lineIndex = 0;
            x = 0f;
        }
        else
        {
            var last = Chars[^1];
            if (last.Char == '\n')
            {
                // This is the extra empty line Place adds after a final '\n'.
                lineIndex = last.Line + 1;
                x = 0f;
            }
            else
            {
                lineIndex = last.Line;
                x = last.X + last.Advance;
            }
        }
        // Needs a finished Build, which leaves at least one line.
        lineIndex = Math.Clamp(lineIndex, 0, Lines.Count - 1);
        var line = Lines[lineIndex];
        lineHeight = line.Height;
        // The point is the lower end of the caret; the caller adds the line height to reach its
        // top.
        return new Vector2(line.Offset + x, line.Top - line.Height);
    }

    /// <summary>The caret index nearest to a local point.</summary>
    public int IndexAt(Vector2 p)
    {
        if (Chars.Count == 0 || Lines.Count == 0) return 0;
        // Points below the text fall to the last line, and points above it match the first line in
        // the loop.
        int lineIndex = Lines.Count - 1;
        for (int l = 0; l < Lines.Count; l++)
        {
            if (p.Y >= Lines[l].Top - Lines[l].Height)
            {
                lineIndex = l;
                break;
            }
        }
        var line = Lines[lineIndex];
        int best = line.First;
        for (int i = line.First; i < line.First + line.Count; i++)
        {
            var c = Chars[i];
            // A point beyond the end of the line stays in front of its break; the index after it
            // would be on the next line.
            if (c.Char == '\n') return i;
            // The middle of a character decides: with X 30, advance 20 and no offset, a point left
            // of 40 gives the index before it, any other moves on.
            if (p.X < line.Offset + c.X + c.Advance * 0.5f) return i;
            best = i + 1;
        }
        return best;
    }
}
