using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Roomcraft.Engine;

namespace Roomcraft.PackBuilder;

/// <summary>
/// The shape of a picture's opaque part as a collider: a simplified outline polygon and the box around it.
/// The picture is thresholded on alpha, grown by the simplification's tolerance plus a pixel (so that the simplified
/// outline still holds every opaque pixel), its holes filled, and the outer edge of each part traced along the pixel
/// edges and simplified (Douglas–Peucker) with the smallest tolerance that keeps the whole outline within the point
/// budget. Coordinates are pixel corners: x to the right, y down from the picture's top-left corner.
/// </summary>
internal static class SpriteOutline
{
    public const float DefaultAlpha = 0.5f;
    public const int DefaultPoints = 20;
    public const int LeastPoints = 3;
    public const int MostPoints = 64;

    // Parts holding less than this share of the opaque pixels (stray sparkles, anti-aliasing crumbs) get no path.
    private const float SpeckShare = 0.01f;

    private const float FirstTolerance = 0.5f;
    private const float ToleranceStep = 1.15f;
    private const int MostTries = 80;

    /// <summary>Whether a pixel of a top-down RGBA picture (straight alpha) counts as opaque.</summary>
    public static bool[] Mask(ReadOnlySpan<byte> rgba, int width, int height, float alpha)
    {
        if (rgba.Length < width * height * 4) throw new ArgumentException("The picture is smaller than its size.", nameof(rgba));
        int cut = (int)MathF.Floor(Math.Clamp(alpha, 0f, 1f) * 255f);
        var mask = new bool[width * height];
        for (int i = 0; i < mask.Length; i++) mask[i] = rgba[i * 4 + 3] > cut;
        return mask;
    }

    /// <summary>The box around the opaque pixels (right and bottom exclusive); false when none is opaque.</summary>
    public static bool TryBounds(bool[] mask, int width, int height, out int left, out int top, out int right, out int bottom)
    {
        left = width;
        top = height;
        right = bottom = 0;
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                if (!mask[y * width + x]) continue;
                left = Math.Min(left, x);
                right = Math.Max(right, x + 1);
                top = Math.Min(top, y);
                bottom = Math.Max(bottom, y + 1);
            }
        return right > left;
    }

    /// <summary>
    /// The outline paths of the opaque part, at most <paramref name="maxPoints"/> points in all (each path keeps at
    /// least three); empty when no pixel is opaque.
    /// </summary>
    public static List<Vector2[]> Trace(bool[] mask, int width, int height, int maxPoints)
    {
        maxPoints = Math.Clamp(maxPoints, LeastPoints, MostPoints);
        if (!TryBounds(mask, width, height, out _, out _, out _, out _)) return [];

        // Room around the picture for the growth; growth beyond it would only round the shape off further.
        int margin = Math.Max(4, (int)MathF.Ceiling(0.08f * Math.Max(width, height))) + 2;
        int w = width + 2 * margin, h = height + 2 * margin;
        var opaque = new bool[w * h];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                opaque[(y + margin) * w + x + margin] = mask[y * width + x];
        var distance = SquaredDistances(opaque, w, h);

        List<Vector2[]> best = [];
        float tolerance = FirstTolerance;
        for (int attempt = 0; attempt < MostTries; attempt++, tolerance *= ToleranceStep)
        {
            float grow = MathF.Min(tolerance + 1f, margin - 1);
            var paths = Outline(opaque, distance, w, h, grow * grow, tolerance, maxPoints);
            best = paths;
            if (paths.Sum(p => p.Length) <= maxPoints) break;
        }
        var shifted = new List<Vector2[]>(best.Count);
        foreach (var path in best) shifted.Add(path.Select(p => p - new Vector2(margin, margin)).ToArray());
        return shifted;
    }

    /// <summary>A pixel-corner point in a sprite's local units: around its pivot, y up.</summary>
    public static Vector2 ToLocal(Vector2 corner, int width, int height, Vector2 pivot, float pixelsPerUnit) =>
        new((corner.X - pivot.X * width) / pixelsPerUnit, (height - corner.Y - pivot.Y * height) / pixelsPerUnit);

    // ---- one attempt at one tolerance ------------------------------------------------------------------------------

    private static List<Vector2[]> Outline(bool[] opaque, double[] distance, int w, int h, float grownSquared, float tolerance, int maxPoints)
    {
        var filled = new bool[w * h];
        for (int i = 0; i < filled.Length; i++) filled[i] = distance[i] <= grownSquared;
        FillHoles(filled, w, h);
        var labels = Label(filled, w, h, out int count);
        var weight = new int[count + 1];
        int total = 0;
        for (int i = 0; i < labels.Length; i++)
        {
            if (!opaque[i]) continue;
            weight[labels[i]]++;
            total++;
        }
        var parts = Enumerable.Range(1, count)
            .Where(l => weight[l] > 0 && weight[l] >= SpeckShare * total)
            .OrderByDescending(l => weight[l])
            // A part the simplification cannot keep three points of gets its box: four points each at most.
            .Take(Math.Max(1, maxPoints / 4))
            .ToList();
        var result = new List<Vector2[]>(parts.Count);
        foreach (int part in parts)
        {
            var loop = OuterLoop(labels, w, h, part);
            if (loop.Count < 3) continue;
            var simple = SimplifyClosed(loop, tolerance);
            result.Add(simple.Count >= 3 ? simple.ToArray() : BoxOf(loop));
        }
        return result;
    }

    private static Vector2[] BoxOf(List<Vector2> loop)
    {
        float l = loop.Min(p => p.X), r = loop.Max(p => p.X), t = loop.Min(p => p.Y), b = loop.Max(p => p.Y);
        return [new(l, t), new(r, t), new(r, b), new(l, b)];
    }

    /// <summary>Squared distance from each pixel centre to the nearest opaque one (separable exact transform).</summary>
    private static double[] SquaredDistances(bool[] opaque, int w, int h)
    {
        const double Far = 1e12;
        var d = new double[w * h];
        for (int i = 0; i < d.Length; i++) d[i] = opaque[i] ? 0 : Far;
        int n = Math.Max(w, h);
        var f = new double[n];
        var o = new double[n];
        var v = new int[n];
        var z = new double[n + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) f[y] = d[y * w + x];
            Transform1D(f, h, o, v, z);
            for (int y = 0; y < h; y++) d[y * w + x] = o[y];
        }
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) f[x] = d[y * w + x];
            Transform1D(f, w, o, v, z);
            for (int x = 0; x < w; x++) d[y * w + x] = o[x];
        }
        return d;
    }

    // The lower envelope of parabolas over one row or column.
    private static void Transform1D(double[] f, int n, double[] d, int[] v, double[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = double.NegativeInfinity;
        z[1] = double.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            double s = ((f[q] + (double)q * q) - (f[v[k]] + (double)v[k] * v[k])) / (2.0 * q - 2.0 * v[k]);
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + (double)q * q) - (f[v[k]] + (double)v[k] * v[k])) / (2.0 * q - 2.0 * v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = double.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            d[q] = (double)(q - v[k]) * (q - v[k]) + f[v[k]];
        }
    }

    /// <summary>Fills every empty region that no edge-neighbour path joins to the border.</summary>
    private static void FillHoles(bool[] filled, int w, int h)
    {
        var outside = new bool[w * h];
        var stack = new Stack<int>();
        void Seed(int i)
        {
            if (filled[i] || outside[i]) return;
            outside[i] = true;
            stack.Push(i);
        }
        for (int x = 0; x < w; x++)
        {
            Seed(x);
            Seed((h - 1) * w + x);
        }
        for (int y = 0; y < h; y++)
        {
            Seed(y * w);
            Seed(y * w + w - 1);
        }
        while (stack.Count > 0)
        {
            int i = stack.Pop();
            int x = i % w, y = i / w;
            if (x > 0) Seed(i - 1);
            if (x < w - 1) Seed(i + 1);
            if (y > 0) Seed(i - w);
            if (y < h - 1) Seed(i + w);
        }
        for (int i = 0; i < filled.Length; i++) filled[i] = !outside[i];
    }

    /// <summary>Edge-connected parts, numbered from 1 (0: empty).</summary>
    private static int[] Label(bool[] filled, int w, int h, out int count)
    {
        var labels = new int[w * h];
        var stack = new Stack<int>();
        int parts = 0;
        for (int start = 0; start < labels.Length; start++)
        {
            if (!filled[start] || labels[start] != 0) continue;
            parts++;
            labels[start] = parts;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int i = stack.Pop();
                int x = i % w, y = i / w;
                void Visit(int j)
                {
                    if (!filled[j] || labels[j] != 0) return;
                    labels[j] = parts;
                    stack.Push(j);
                }
                if (x > 0) Visit(i - 1);
                if (x < w - 1) Visit(i + 1);
                if (y > 0) Visit(i - w);
                if (y < h - 1) Visit(i + w);
            }
        }
        count = parts;
        return labels;
    }

    // Directions in picture coordinates (y down), in clockwise order: east, south, west, north.
    private static readonly (int X, int Y)[] Steps = [(1, 0), (0, 1), (-1, 0), (0, -1)];

    /// <summary>
    /// The longest loop of pixel edges around the part, the part on its right-hand side (seen with y down), with the
    /// points where the direction does not change left out.
    /// </summary>
    private static List<Vector2> OuterLoop(int[] labels, int w, int h, int part)
    {
        int stride = w + 1;
        var outgoing = new Dictionary<int, List<(int To, int Dir)>>();
        void Edge(int x0, int y0, int dir)
        {
            int from = y0 * stride + x0;
            int to = (y0 + Steps[dir].Y) * stride + x0 + Steps[dir].X;
            if (!outgoing.TryGetValue(from, out var list)) outgoing[from] = list = new List<(int, int)>(1);
            list.Add((to, dir));
        }
        bool In(int x, int y) => x >= 0 && y >= 0 && x < w && y < h && labels[y * w + x] == part;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (labels[y * w + x] != part) continue;
                if (!In(x, y - 1)) Edge(x, y, 0);
                if (!In(x + 1, y)) Edge(x + 1, y, 1);
                if (!In(x, y + 1)) Edge(x + 1, y + 1, 2);
                if (!In(x - 1, y)) Edge(x, y + 1, 3);
            }

        List<Vector2> best = [];
        float bestArea = 0f;
        while (outgoing.Count > 0)
        {
            int first = outgoing.Keys.First();
            var loop = new List<Vector2>();
            int at = first, dir = -1, firstDir = -1;
            while (outgoing.TryGetValue(at, out var choices) && choices.Count > 0)
            {
                // Where two edges leave one corner (two pixels touching at a corner), turning right keeps to the
                // pixel just followed, as edge-neighbour parts are meant.
                int pick = 0;
                if (choices.Count > 1 && dir >= 0)
                {
                    int Rank(int d) => ((d - dir + 4) % 4) switch { 1 => 0, 0 => 1, 3 => 2, _ => 3 };
                    for (int i = 1; i < choices.Count; i++)
                        if (Rank(choices[i].Dir) < Rank(choices[pick].Dir)) pick = i;
                }
                var (to, d) = choices[pick];
                choices.RemoveAt(pick);
                if (choices.Count == 0) outgoing.Remove(at);
                if (d != dir) loop.Add(new Vector2(at % stride, at / stride));
                if (firstDir < 0) firstDir = d;
                dir = d;
                at = to;
                if (at == first) break;
            }
            // The walk ends back at its start: the first corner is a turn only if the last edge's direction differs.
            if (loop.Count > 1 && at == first && dir == firstDir) loop.RemoveAt(0);
            float area = Area(loop);
            if (area > bestArea)
            {
                bestArea = area;
                best = loop;
            }
        }
        return best;
    }

    /// <summary>Area by the shoelace formula; positive for loops that run clockwise with y down.</summary>
    private static float Area(List<Vector2> loop)
    {
        double sum = 0;
        for (int i = 0; i < loop.Count; i++)
        {
            var a = loop[i];
            var b = loop[(i + 1) % loop.Count];
            sum += (double)a.X * b.Y - (double)b.X * a.Y;
        }
        return (float)(sum * 0.5);
    }

    /// <summary>Douglas–Peucker on a closed loop: split at the leftmost point and the point farthest from it.</summary>
    public static List<Vector2> SimplifyClosed(List<Vector2> loop, float tolerance)
    {
        int n = loop.Count;
        if (n <= 3) return new List<Vector2>(loop);
        int a = 0;
        for (int i = 1; i < n; i++)
            if (loop[i].X < loop[a].X || (loop[i].X == loop[a].X && loop[i].Y < loop[a].Y)) a = i;
        int b = a;
        float far = -1f;
        for (int i = 0; i < n; i++)
        {
            float d = Vector2.DistanceSquared(loop[i], loop[a]);
            if (d > far)
            {
                far = d;
                b = i;
            }
        }
        var keep = new bool[n];
        keep[a] = keep[b] = true;
        Simplify(loop, a, b, tolerance, keep);
        Simplify(loop, b, a, tolerance, keep);
        var result = new List<Vector2>();
        for (int k = 0; k < n; k++)
        {
            int i = (a + k) % n;
            if (keep[i]) result.Add(loop[i]);
        }
        return result;
    }

    // Marks the points of the chain from..to (walking forward, wrapping) that the simplification keeps.
    private static void Simplify(List<Vector2> loop, int from, int to, float tolerance, bool[] keep)
    {
        int n = loop.Count;
        var stack = new Stack<(int From, int To)>();
        stack.Push((from, to));
        while (stack.Count > 0)
        {
            var (s, e) = stack.Pop();
            int span = (e - s + n) % n;
            if (span < 2) continue;
            int worst = -1;
            float worstDistance = tolerance;
            for (int k = 1; k < span; k++)
            {
                int i = (s + k) % n;
                float d = SegmentDistance(loop[i], loop[s], loop[e]);
                if (d > worstDistance)
                {
                    worstDistance = d;
                    worst = i;
                }
            }
            if (worst < 0) continue;
            keep[worst] = true;
            stack.Push((s, worst));
            stack.Push((worst, e));
        }
    }

    private static float SegmentDistance(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float len = ab.LengthSquared();
        if (len <= 0f) return Vector2.Distance(p, a);
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}

/// <summary>
/// Sprite-shaped collider values in templates and scenes: a field value <c>{ "fromSprite": "sprites/props/apple" }</c>
/// becomes the sprite's outline (a <c>PolygonCollider2D</c>'s <c>paths</c>) or the box around its opaque part (a
/// <c>BoxCollider2D</c>'s <c>size</c> and <c>offset</c>), in the sprite's local units around its pivot, before the
/// document is checked. Optional keys: <c>"alpha"</c> (the opacity a pixel needs, default 0.5) and <c>"points"</c>
/// (the outline's point budget, default 20).
/// </summary>
internal sealed class SpriteColliders(ContentIndex index, Art art)
{
    public const string Key = "fromSprite";

    private static readonly HashSet<string> ShapeKeys = new(StringComparer.Ordinal) { Key, "alpha", "points" };

    private readonly Dictionary<SourceAsset, Picture?> pictures = new();

    private sealed record Picture(bool[] Opaque, float Alpha, int Width, int Height, Vector2 Pivot, float PixelsPerUnit, byte[] Rgba);

    /// <summary>The tree with every sprite-shaped value replaced (a copy when there was any; the tree itself otherwise).</summary>
    public JSONObject Expand(SourceAsset owner, JSONObject tree)
    {
        if (!Mentions(tree)) return tree;
        var copy = (JSONObject)tree.Clone();
        Visit(owner, copy, copy["name"].IsString ? copy["name"].Value : owner.Name);
        return copy;
    }

    private void Visit(SourceAsset owner, JSONObject node, string objectName)
    {
        if (node["components"] is JSONArray components)
        {
            foreach (var c in components.Children.OfType<JSONObject>())
            {
                if (c["fields"] is not JSONObject fields) continue;
                string typeName = c["type"].Value;
                foreach (var key in fields.Keys.ToList())
                {
                    if (fields[key] is not JSONObject request || !request.HasKey(Key)) continue;
                    var shape = Shape(owner, $"{objectName}.{typeName}.{key}", typeName, key, request);
                    if (shape != null) fields[key] = shape;
                    // A reported mistake leaves the field out, so that the check does not report it a second time.
                    else fields.Remove(key);
                }
            }
        }
        if (node["children"] is JSONArray children)
            foreach (var child in children.Children.OfType<JSONObject>())
                Visit(owner, child, child["name"].IsString ? child["name"].Value : objectName + "/?");
    }

    private JSONNode? Shape(SourceAsset owner, string field, string typeName, string key, JSONObject request)
    {
        foreach (var k in request.Keys)
            if (!ShapeKeys.Contains(k)) return Fail(owner, field, $"unknown key '{k}' of a sprite shape (fromSprite, alpha, points)");
        if (!request[Key].IsString) return Fail(owner, field, "fromSprite names a sprite by its path");
        float alpha = SpriteOutline.DefaultAlpha;
        if (request.HasKey("alpha"))
        {
            if (!request["alpha"].IsNumber || request["alpha"].AsFloat <= 0f || request["alpha"].AsFloat >= 1f) return Fail(owner, field, "alpha is a number between 0 and 1");
            alpha = request["alpha"].AsFloat;
        }
        int points = SpriteOutline.DefaultPoints;
        if (request.HasKey("points"))
        {
            var p = request["points"];
            if (!p.IsNumber || p.AsDouble != Math.Floor(p.AsDouble) || p.AsInt < SpriteOutline.LeastPoints || p.AsInt > SpriteOutline.MostPoints)
                return Fail(owner, field, $"points is a whole number from {SpriteOutline.LeastPoints} to {SpriteOutline.MostPoints}");
            points = p.AsInt;
        }
        TypeRegistry.Components.TryResolve(typeName, out var type, out _);
        bool polygon = type != null && typeof(PolygonCollider2D).IsAssignableFrom(type);
        bool box = type != null && typeof(BoxCollider2D).IsAssignableFrom(type);
        if (!(polygon && key == "paths") && !(box && key is "size" or "offset"))
            return Fail(owner, field, "a sprite's shape fits a PolygonCollider2D's paths or a BoxCollider2D's size and offset");

        var sprite = index.Find(owner.Pack, request[Key].Value);
        if (sprite == null || sprite.Kind != AssetKinds.Sprite) return Fail(owner, field, $"no sprite at '{request[Key].Value}'");
        var picture = Load(sprite, alpha);
        if (picture == null) return Fail(owner, field, $"the sprite '{sprite.Path}' could not be drawn");
        if (!SpriteOutline.TryBounds(picture.Opaque, picture.Width, picture.Height, out int l, out int t, out int r, out int b))
            return Fail(owner, field, $"no pixel of '{sprite.Path}' is more opaque than {alpha.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

        Vector2 Local(float x, float y) => SpriteOutline.ToLocal(new Vector2(x, y), picture.Width, picture.Height, picture.Pivot, picture.PixelsPerUnit);
        if (key == "paths")
        {
            var paths = new JSONArray();
            foreach (var path in SpriteOutline.Trace(picture.Opaque, picture.Width, picture.Height, points))
            {
                var list = new JSONArray();
                foreach (var p in path) list.Add(Pair(Local(p.X, p.Y)));
                paths.Add(list);
            }
            return paths;
        }
        var min = Local(l, b);
        var max = Local(r, t);
        return key == "size" ? Pair(max - min) : Pair((min + max) * 0.5f);
    }

    private static JSONArray Pair(Vector2 v) => new() { Round(v.X), Round(v.Y) };

    // Ten-thousandths of a unit: far below a pixel, and the documents stay readable.
    private static double Round(float v) => Math.Round(v, 4, MidpointRounding.AwayFromZero) + 0.0;

    private JSONNode? Fail(SourceAsset owner, string field, string message)
    {
        index.Error(owner.DisplayPath, field, message);
        return null;
    }

    private Picture? Load(SourceAsset sprite, float alpha)
    {
        if (!pictures.TryGetValue(sprite, out var picture))
        {
            var source = art.Read(sprite);
            var raster = source != null ? art.Rasterise(source) : null;
            picture = raster == null || source == null ? null
                : new Picture(SpriteOutline.Mask(raster.Rgba, raster.W, raster.H, alpha), alpha, raster.W, raster.H, source.Pivot, source.PixelsPerUnit, raster.Rgba);
            pictures[sprite] = picture;
        }
        if (picture == null || picture.Alpha == alpha) return picture;
        return picture with { Opaque = SpriteOutline.Mask(picture.Rgba, picture.Width, picture.Height, alpha), Alpha = alpha };
    }

    private static bool Mentions(JSONNode node) => node switch
    {
        JSONObject o => o.HasKey(Key) || o.Keys.Any(k => Mentions(o[k])),
        JSONArray a => a.Children.Any(Mentions),
        _ => false,
    };

    /// <summary>
    /// What the outlines of a build draw on: the source files of every sprite that a template or scene shapes a
    /// collider from. It joins every pack's input hash, because a scene pack holds flattened copies of the templates
    /// of other packs, and with them their outlines.
    /// </summary>
    public static string InputPrint(ContentIndex index)
    {
        var sprites = new SortedDictionary<string, SourceAsset>(StringComparer.Ordinal);
        foreach (var pack in index.Packs)
            foreach (var a in pack.Assets)
            {
                if (a.Kind is not (AssetKinds.Template or AssetKinds.Scene) || a.Doc == null) continue;
                foreach (var reference in References(a.Doc))
                    if (index.Find(pack, reference) is { Kind: AssetKinds.Sprite } s) sprites[s.Pack.Name + "/" + s.Path] = s;
            }
        var sb = new StringBuilder();
        foreach (var (name, s) in sprites)
        {
            sb.Append(name).Append(':').Append(Hash(s.FullPath));
            if (s.Doc?["svg"] is { IsString: true } svg) sb.Append(':').Append(Hash(Path.Combine(index.ContentFolder, svg.Value)));
            sb.Append(';');
        }
        return sb.ToString();
    }

    private static IEnumerable<string> References(JSONNode node)
    {
        if (node is JSONObject o)
        {
            if (o[Key] is { IsString: true } r) yield return r.Value;
            foreach (var k in o.Keys)
                foreach (var x in References(o[k]))
                    yield return x;
        }
        else if (node is JSONArray a)
        {
            foreach (var c in a.Children)
                foreach (var x in References(c))
                    yield return x;
        }
    }

    private static string Hash(string file) => File.Exists(file) ? Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(file))) : "-";
}
