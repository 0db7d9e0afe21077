/*
 * Turns a content folder into pack archives, rebuilding those whose input hash has changed. Run
 * takes the folder lock, loads the content assemblies, restores npm packages and scans the
 * sources, then hashes each pack and compares it with the hash in its existing archive.
 * PackCompiler builds a changed pack wholly in memory, as a JSON catalogue plus named byte
 * entries. Writing starts only after every changed pack and the room documents have compiled
 * without errors. Errors gather in one list shared through the content index, and each stage
 * checks it before the next begins.
 */
using System.IO.Compression;
using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Roomcraft.Engine;

namespace Roomcraft.PackBuilder;

/// <summary>
/// Builds every pack of a content folder. Sources are read and checked first; any content error fails the
/// whole build and no pack is written. A pack whose inputs (its sources, the files they use, the tool and the
/// game's types) hash to the value stored in its existing file is left untouched. Builds of the same output
/// folder run one at a time (a lock file), so parallel project builds are safe.
/// </summary>
public static class PackBuild
{
    private const int DefaultAtlasSize = 2048;
    private const int DefaultAtlasPadding = 2;

    /// <summary>
    /// Returns content errors in the result rather than throwing them. The order of stages matters:
    /// hashes need the scanned index and the loaded assemblies, and writing needs all compiling to
    /// be finished.
    /// </summary>
    public static BuildResult Run(BuildOptions options)
    {
        var result = new BuildResult();
        var content = Path.GetFullPath(options.ContentFolder);
        var output = Path.GetFullPath(options.OutputFolder);
        Directory.CreateDirectory(output);
        // Held until the method returns, so it covers the npm install, the hash comparison and the
        // writing alike.
        using var buildLock = AcquireLock(output, options.Output);

        var assemblyPrints = new StringBuilder();
        foreach (var a in options.Assemblies)
        {
            if (!File.Exists(a))
            {
                result.Errors.Add(new BuildError(a, "", "the assembly of content types does not exist"));
                // Goes on with the next assembly so that every missing one is reported in a single
                // run.
                continue;
            }
            var asm = Assembly.LoadFrom(Path.GetFullPath(a));
            // The module version id identifies a particular compilation of the assembly, so
            // recompiled content types with a new id change the hash of every pack.
            assemblyPrints.Append(asm.ManifestModule.ModuleVersionId).Append(';');
        }
        if (!result.Success) return result;

        var npm = new Npm(content);
        if (options.RestoreNpm && !npm.Restore(options.Output, out var npmError))
        {
            result.Errors.Add(new BuildError(Path.Combine(Path.GetFileName(content), "package.json"), "", npmError));
            return result;
        }

        // The index receives the result's own error list, which is why later stages can report
        // through the index and Run can test the result.
        var index = new ContentIndex(content, result.Errors);
        index.Scan();
        if (!result.Success) return result;

        // Covers what affects every pack but is not a content file: this tool, the engine, the
        // content assemblies and the sprite collider inputs. A change in any of them rebuilds all
        // packs.
        var toolPrint = $"{typeof(PackBuild).Assembly.ManifestModule.ModuleVersionId};{typeof(AssetPack).Assembly.ManifestModule.ModuleVersionId};{assemblyPrints};{SpriteColliders.InputPrint(index)}";
        var shared = SharedInputs(index);
        var compiled = new List<(PackSource Pack, string Hash, CompiledPack Data)>();
        // One Art and one Documents object serve all packs of the run.
        var art = new Art(index, npm);
        var documents = new Documents(index, new SpriteColliders(index, art));
        foreach (var pack in index.Packs)
        {
            var hash = InputHash(index, pack, toolPrint, shared);
            var file = Path.Combine(output, pack.Name + AssetPack.FileExtension);
            // A missing or unreadable archive gives a null hash, which never equals the new one,
            // so it is rebuilt. Force skips the comparison.
            if (!options.Force && StoredHash(file) == hash)
            {
                result.UpToDate.Add(pack.Name);
                continue;
            }
            var data = new PackCompiler(index, pack, documents, art, npm, hash).Compile();
            // Null means the pack had errors. The loop carries on so that the remaining packs are
            // checked too.
            if (data != null) compiled.Add((pack, hash, data));
        }
        // Compiled on every run, even when all packs are up to date, and before the check below so
        // that errors here also stop the packs from being written.
        var roomDocuments = RoomDocuments.Compile(index);
        if (!result.Success) return result;

        foreach (var (pack, _, data) in compiled)
        {
            var file = Path.Combine(output, pack.Name + AssetPack.FileExtension);
            Write(file, data);
            result.Built.Add(pack.Name);
            options.Output.WriteLine($"PackBuilder: {pack.Name} -> {file} ({data.Catalogue["assets"].Count} assets)");
        }
        // Names come from all packs of the index, including those left untouched; otherwise the
        // clean-up below would delete archives that are still current.
        var names = index.Packs.Select(p => p.Name + AssetPack.FileExtension).ToHashSet(StringComparer.Ordinal);
        // Removes archives of packs that were renamed or dropped from the content.
        foreach (var stale in Directory.GetFiles(output, "*" + AssetPack.FileExtension))
            if (!names.Contains(Path.GetFileName(stale))) File.Delete(stale);
        RoomDocuments.Write(output, roomDocuments, options.Output);
        return result;
    }

    // ---- locking ------------------------------------------------------------------------------------------

    private static FileStream AcquireLock(string output, TextWriter log)
    {
        var path = Path.Combine(output, ".build.lock");
        // The wait is longer than the 10 minutes npm may take in Restore, so a build waiting on an
        // install does not give up first.
        var deadline = DateTime.UtcNow.AddMinutes(15);
        bool told = false;
        while (true)
        {
            try
            {
                // FileShare.None makes a second open fail with an IOException while the first is
                // held, and that failure is the lock. The file is deleted when the stream closes.
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.DeleteOnClose);
            }
            catch (IOException) when (DateTime.UtcNow < deadline)
            {
                if (!told) log.WriteLine("PackBuilder: waiting for another build of the packs");
                told = true;
                Thread.Sleep(200);
            }
        }
    }

    // ---- incremental builds -------------------------------------------------------------------------------

    /// <summary>What every pack depends on: the build list, the npm lock, and the other packs' documents and paths.</summary>
    private static Dictionary<PackSource, string> SharedInputs(ContentIndex index)
    {
        // Gives one text per pack, which InputHash adds for every pack except the one being
        // hashed. The build list and the npm lock are added there, not here.
        var result = new Dictionary<PackSource, string>();
        foreach (var pack in index.Packs)
        {
            var sb = new StringBuilder();
            foreach (var a in pack.Assets)
            {
                sb.Append(a.Path).Append('|').Append(a.Kind).Append('|').Append(a.Guid).Append('\n');
                // Other packs read these (bases of variants, kinds of data assets); sprites and sounds they only name.
                if (a.Kind is AssetKinds.Template or AssetKinds.Data && !a.Generated) sb.Append(Hash(File.ReadAllBytes(a.FullPath))).Append('\n');
            }
            result[pack] = sb.ToString();
        }
        return result;
    }

    /// <summary>
    /// Feeds all inputs of one pack into a single SHA-256. Anything that can change the compiled
    /// result has to be added here, or an outdated archive would pass as up to date.
    /// </summary>
    private static string InputHash(ContentIndex index, PackSource pack, string toolPrint, Dictionary<PackSource, string> shared)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        // The line break keeps neighbouring values apart: "ab" then "c" hashes differently from
        // "a" then "bc".
        void Add(string s) => h.AppendData(Encoding.UTF8.GetBytes(s + "\n"));
        void AddFile(string path)
        {
            // The path goes in even when the file is absent, so a file that appears later changes
            // the hash.
            Add(path);
            if (File.Exists(path)) h.AppendData(File.ReadAllBytes(path));
        }
        Add(toolPrint);
        AddFile(index.BuildListFile);
        AddFile(Path.Combine(index.ContentFolder, "package-lock.json"));
        // The pack's own text is left out because its files are hashed in full below.
        foreach (var (other, text) in shared)
            if (other != pack) Add(other.Name + "\n" + text);
        AddFile(pack.DescriptionFile);
        foreach (var a in pack.Assets)
        {
            Add(a.Path + "|" + a.Kind + "|" + a.Guid);
            // A generated asset has no source file to read. Its inputs, such as the pack
            // description, the asset list and the npm lock file, are already in the hash.
            if (a.Generated) continue;
            AddFile(a.FullPath);
            // Files outside the pack folder that a source draws on.
            if (a.Doc?["svg"] is { IsString: true } svg) AddFile(Path.Combine(index.ContentFolder, svg.Value));
            if (a.Doc?["wav"] is { IsString: true } wav) AddFile(Path.Combine(index.ContentFolder, wav.Value));
            // A font taken from an npm package adds no file here; the lock file hashed above
            // records which package version is installed.
            if (a.Doc?["ttf"] is { IsString: true } ttf) AddFile(Path.Combine(index.ContentFolder, ttf.Value));
        }
        return Convert.ToHexStringLower(h.GetHashAndReset());
    }

    /// <summary>
    /// Reads back the "inputHash" that PackCompiler put into the catalogue. Null means there is no
    /// usable archive to compare with.
    /// </summary>
    private static string? StoredHash(string file)
    {
        if (!File.Exists(file)) return null;
        try
        {
            using var zip = ZipFile.OpenRead(file);
            var entry = zip.GetEntry(AssetPack.CatalogueEntry);
            if (entry == null) return null;
            using var reader = new StreamReader(entry.Open());
            return JSONNode.Parse(reader.ReadToEnd())["inputHash"].Value;
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or FormatException)
        {
            return null; // damaged: rebuild
        }
    }

    private static string Hash(byte[] data) => Convert.ToHexStringLower(SHA256.HashData(data));

    // ---- writing ------------------------------------------------------------------------------------------

    private static void Write(string file, CompiledPack data)
    {
        // Written beside the target under a name with the process id, then moved over it. A build
        // that stops halfway leaves the old archive in place.
        var temp = file + $".{Environment.ProcessId}.tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write))
        using (var zip = new ZipArchive(stream, ZipArchiveMode.Create))
        {
            // The catalogue is the first entry and the rest follow in ordinal order, so the
            // archive does not depend on the order in which assets were compiled.
            Add(zip, AssetPack.CatalogueEntry, Encoding.UTF8.GetBytes(data.Catalogue.ToString(1)), CompressionLevel.Optimal);
            foreach (var (name, bytes) in data.Entries.OrderBy(e => e.Key, StringComparer.Ordinal))
            {
                // PNG data is already compressed, so it is stored as it is.
                var level = name.EndsWith(".png", StringComparison.Ordinal) ? CompressionLevel.NoCompression : CompressionLevel.Optimal;
                Add(zip, name, bytes, level);
            }
        }
        // Must come after both using blocks have closed: the archive writes its directory of
        // entries when it is disposed.
        File.Move(temp, file, overwrite: true);
    }

    private static void Add(ZipArchive zip, string name, byte[] bytes, CompressionLevel level)
    {
        var entry = zip.CreateEntry(name, level);
        // A fixed time keeps identical content byte-identical.
        entry.LastWriteTime = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
        // In create mode the time must be set before the entry is opened, and one entry must be
        // closed before the next is opened. Disposing the stream here meets the second rule.
        using var s = entry.Open();
        s.Write(bytes);
    }

    /// <summary>
    /// A finished pack held in memory. Entries maps archive names to contents; the catalogue is
    /// separate and Write adds it itself.
    /// </summary>
    internal sealed class CompiledPack
    {
        public required JSONObject Catalogue { get; init; }

        public Dictionary<string, byte[]> Entries { get; } = new(StringComparer.Ordinal);
    }

    /// <summary>Turns one pack's sources into its catalogue and archive entries.</summary>
    private sealed class PackCompiler(ContentIndex index, PackSource pack, Documents documents, Art art, Npm npm, string hash)
    {
        /// <summary>
        /// Becomes the "assets" array of the catalogue, one row per asset plus one per atlas page.
        /// </summary>
        private readonly JSONArray rows = new();
        private readonly Dictionary<string, byte[]> entries = new(StringComparer.Ordinal);
        /// <summary>
        /// The index counts errors for the whole build, so the count at the start is kept to tell
        /// this pack's errors from those of earlier packs.
        /// </summary>
        private int errorsBefore;

        /// <summary>
        /// Handles each asset by kind, then packs the sprites together, then builds the catalogue.
        /// Returns null if this pack added any error.
        /// </summary>
        public CompiledPack? Compile()
        {
            errorsBefore = CountErrors();
            var sprites = new List<SpriteSource>();
            foreach (var a in pack.Assets)
            {
                switch (a.Kind)
                {
                    case AssetKinds.Template:
                    case AssetKinds.Scene:
                        AddDocument(a, documents.Compile(a));
                        break;
                    case AssetKinds.Data when a.Generated:
                    {
                        var doc = CatalogueAsset(a);
                        // The type is read from the compiled document, as it is named in
                        // pack.json; other data assets take it from their DataType.
                        AddDocument(a, doc, ("type", doc?["$type"].Value ?? ""));
                        break;
                    }
                    case AssetKinds.Data:
                        AddDocument(a, documents.Compile(a), ("type", a.DataType?.FullName ?? ""));
                        break;
                    case AssetKinds.Sprite:
                        // Sprites are only collected here, because an atlas can be laid out only
                        // once all of them are known.
                        if (art.Read(a) is { } s) sprites.Add(s);
                        break;
                    case AssetKinds.Audio:
                        AddSound(a);
                        break;
                    case AssetKinds.Font:
                        AddFont(a);
                        break;
                    case AssetKinds.Text:
                        // The generated text asset is the credits file made from the npm packages.
                        AddFile(a, a.Generated ? Encoding.UTF8.GetBytes(npm.CreditsText()) : File.ReadAllBytes(a.FullPath), ".txt");
                        break;
                }
            }
            // Stops before the sprites are drawn and packed if anything so far has failed.
            if (CountErrors() > errorsBefore) return null;
            AddSprites(sprites);
            if (CountErrors() > errorsBefore) return null;
            var catalogue = new JSONObject
            {
                ["format"] = AssetPack.FormatVersion,
                ["name"] = pack.Name,
                ["scenePack"] = pack.IsScenePack,
                ["inputHash"] = hash,
                ["buildScenes"] = new JSONArray(),
                ["assets"] = rows,
            };
            // Every pack carries the full scene list, which is why the build list file is part of
            // every pack's hash.
            foreach (var s in index.BuildScenes) catalogue["buildScenes"].Add(s);
            var compiled = new CompiledPack { Catalogue = catalogue };
            foreach (var (k, v) in entries) compiled.Entries[k] = v;
            return compiled;
        }

        private int CountErrors() => index.ErrorCount;

        private JSONObject Row(SourceAsset a, string file) => Row(a.Name, a.Guid, a.Path, a.Kind, file);

        /// <summary>
        /// The row is in the list before it is returned, so callers add or remove keys on the same
        /// object afterwards.
        /// </summary>
        private JSONObject Row(string name, string guid, string path, string kind, string file)
        {
            var row = new JSONObject { ["name"] = name, ["guid"] = guid, ["path"] = path, ["kind"] = kind, ["file"] = file };
            rows.Add(row);
            return row;
        }

        /// <summary>
        /// The asset's path "ui/click" with ".wav" gives "assets/ui/click.wav".
        /// </summary>
        private static string Entry(SourceAsset a, string ext) => $"assets/{a.Path}{ext}";

        private void AddFile(SourceAsset a, byte[] bytes, string ext)
        {
            var name = Entry(a, ext);
            entries[name] = bytes;
            Row(a, name);
        }

        private void AddDocument(SourceAsset a, JSONObject? doc, params (string Key, string Value)[] extra)
        {
            // A document that failed to compile gets neither entry nor row.
            if (doc == null) return;
            var name = Entry(a, ".json");
            entries[name] = Encoding.UTF8.GetBytes(doc.ToString());
            var row = Row(a, name);
            foreach (var (k, v) in extra) row[k] = v;
        }

        /// <summary>
        /// Takes the bytes from one of three places: the asset's own file when it has no document,
        /// a recording named by "wav", or the synthesiser.
        /// </summary>
        private void AddSound(SourceAsset a)
        {
            byte[] wav;
            if (a.Doc == null)
            {
                wav = File.ReadAllBytes(a.FullPath);
            }
            else
            {
                if (!Synth.Check(a.Doc, (field, message) => index.Error(a.DisplayPath, field, message))) return;
                if (a.Doc.HasKey("wav"))
                {
                    var rel = a.Doc["wav"].Value;
                    if (!PathGuard.TryResolve(index.ContentFolder, rel, out var file) || !File.Exists(file))
                    {
                        index.Error(a.DisplayPath, "wav", $"no recording '{rel}' in the content folder");
                        return;
                    }
                    wav = File.ReadAllBytes(file);
                }
                else
                {
                    wav = Synth.Wav(Synth.Render(a.Doc));
                }
            }
            // Decoding serves only as a check, also for synthesised sound; the undecoded bytes are
            // what goes into the pack.
            if (Wav.Decode(wav, a.Name, out var error) == null)
            {
                index.Error(a.DisplayPath, a.Doc == null ? "" : "wav", $"not a WAV file this engine reads: {error}");
                return;
            }
            AddFile(a, wav, ".wav");
        }

        private static readonly HashSet<string> FontKeys = new(StringComparer.Ordinal) { "$guid", "package", "file", "ttf", "size", "family" };

        private void AddFont(SourceAsset a)
        {
            var doc = a.Doc!;
            foreach (var k in doc.Keys)
                if (!FontKeys.Contains(k)) index.Error(a.DisplayPath, k, "unknown key of a font");
            string? ttf;
            string error = "";
            // "package" wins when both keys are present. Only this branch can fill in the error
            // text; otherwise the general message below is used.
            if (doc.HasKey("package")) ttf = npm.PackageFile(doc["package"].Value, doc["file"].Value, out error);
            else if (doc.HasKey("ttf")) ttf = PathGuard.TryResolve(index.ContentFolder, doc["ttf"].Value, out var f) && File.Exists(f) ? f : null;
            else ttf = null;
            if (ttf == null)
            {
                index.Error(a.DisplayPath, doc.HasKey("package") ? "file" : "ttf", error.Length > 0 ? error : "a font needs a TTF file: \"package\" and \"file\" of an npm package, or \"ttf\" under content/");
                return;
            }
            float size = doc.HasKey("size") ? doc["size"].AsFloat : 96f;
            // Both limits are allowed: 8 and 256 pass. Without a "size" key the font is baked at
            // 96.
            if (size is < 8 or > 256)
            {
                index.Error(a.DisplayPath, "size", "expected a size from 8 to 256 pixels");
                return;
            }
            BakedFont baked;
            try
            {
                baked = FontBaker.Bake(ttf, size, doc.HasKey("family") ? doc["family"].Value : null, FontBaker.DefaultCharacters());
            }
            catch (Exception ex)
            {
                index.Error(a.DisplayPath, "file", $"the font cannot be baked: {ex.Message}");
                return;
            }
            // One font makes three entries but one row. The row's file is the metrics, and the
            // atlas image and TTF are named by extra keys.
            var metrics = Entry(a, ".json");
            entries[metrics] = Encoding.UTF8.GetBytes(baked.Metrics.ToString());
            entries[Entry(a, ".png")] = baked.AtlasPng;
            entries[Entry(a, ".ttf")] = baked.Ttf;
            var row = Row(a, metrics);
            row["atlas"] = Entry(a, ".png");
            row["ttf"] = Entry(a, ".ttf");
        }

        /// <summary>
        /// Draws all sprites, packs them onto pages, then writes page rows followed by sprite rows
        /// that point at them.
        /// </summary>
        private void AddSprites(List<SpriteSource> sources)
        {
            if (sources.Count == 0) return;
            var atlas = pack.Description["atlas"];
            int size = atlas.HasKey("size") ? atlas["size"].AsInt : DefaultAtlasSize;
            int padding = atlas.HasKey("padding") ? atlas["padding"].AsInt : DefaultAtlasPadding;
            var rasters = new List<RasterSprite>();
            foreach (var s in sources)
            {
                var r = art.Rasterise(s);
                if (r == null) continue;
                // Padding is needed on both sides. With a page of 2048 and padding 2, a sprite of
                // 2044 pixels just fits and one of 2045 is refused.
                if (r.W + 2 * padding > size || r.H + 2 * padding > size)
                {
                    index.Error(s.Asset.DisplayPath, "width", $"{r.W}×{r.H} pixels does not fit an atlas page of {size}");
                    continue;
                }
                rasters.Add(r);
            }
            // Packing starts only when every sprite was drawn and fits a page.
            if (CountErrors() > errorsBefore) return;
            var pages = Art.Pack(rasters, size, padding);
            var pageGuids = new string[pages.Count];
            for (int p = 0; p < pages.Count; p++)
            {
                var path = $"_atlas/{p}";
                // The error does not end the loop; Compile checks the count after this method and
                // drops the pack.
                if (pack.ByPath.ContainsKey(path)) index.Error(index.Display(pack.DescriptionFile), "", $"the path '{path}' is kept for atlas pages");
                // Sprite rows refer to their page by this guid, which is derived from the pack
                // name and the page path.
                pageGuids[p] = ContentIndex.DeriveGuid(pack.Name, path);
                var file = $"atlas/page{p}.png";
                entries[file] = Texture2D.FromRgba(pages[p].Width, pages[p].Height, pages[p].Rgba).EncodeToPNG();
                Row($"{pack.Name} atlas {p}", pageGuids[p], path, AssetKinds.Texture, file);
            }
            foreach (var r in rasters.OrderBy(r => r.Source.Asset.Path, StringComparer.Ordinal))
            {
                var s = r.Source;
                var page = pages[r.Page];
                var row = Row(s.Asset, "");
                // A sprite has no entry of its own in the archive, so the key that Row sets is
                // taken out and "texture" and "rect" locate it instead.
                row.Remove("file");
                row["texture"] = pageGuids[r.Page];
                // Sprite rectangles count from the page's bottom-left corner.
                row["rect"] = new JSONArray { r.X, page.Height - r.Top - r.H, r.W, r.H };
                row["pivot"] = new JSONArray { s.Pivot.X, s.Pivot.Y };
                row["pixelsPerUnit"] = s.PixelsPerUnit;
                // A sprite without a border has no "border" key at all.
                if (s.Border != System.Numerics.Vector4.Zero) row["border"] = new JSONArray { s.Border.X, s.Border.Y, s.Border.Z, s.Border.W };
            }
        }

        /// <summary>
        /// The generated catalogue data asset ("catalogueAsset" in pack.json): a data asset of the named type whose
        /// named fields list {name, guid, path} of the pack's assets of the given kinds.
        /// </summary>
        private JSONObject? CatalogueAsset(SourceAsset a)
        {
            var catalogue = pack.Description["catalogueAsset"];
            var display = index.Display(pack.DescriptionFile);
            foreach (var k in catalogue.Keys)
                if (k is not ("path" or "type" or "fields" or "wrap")) index.Error(display, $"catalogueAsset.{k}", "unknown key of a catalogue asset");
            // Without the object there are no fields to fill, so this ends the method, unlike an
            // unknown key above.
            if (catalogue["fields"] is not JSONObject fields)
            {
                index.Error(display, "catalogueAsset.fields", "expected an object of field name → kinds");
                return null;
            }
            var wrap = catalogue["wrap"];
            var doc = new JSONObject { ["$type"] = catalogue["type"].Value };
            foreach (var field in fields.Keys)
            {
                var f = fields[field];
                // A field may be a plain array of kinds, or an object with "kinds" and an optional
                // "label".
                var kinds = (f is JSONArray ? f : f["kinds"]).Children.Select(k => k.Value).ToHashSet(StringComparer.Ordinal);
                // Without a label, the kinds are joined: kinds a and b give "a,b".
                var label = f["label"].IsString ? f["label"].Value : string.Join(",", kinds);
                var list = new JSONArray();
                // The catalogue asset leaves itself out of its own lists, and sorting by path
                // keeps their order steady.
                foreach (var x in pack.Assets.Where(x => kinds.Contains(x.Kind) && x != a).OrderBy(x => x.Path, StringComparer.Ordinal))
                    list.Add(new JSONObject { ["name"] = x.Name, ["guid"] = x.Guid, ["path"] = x.Path });
                // With "wrap", the field becomes an object whose two keys are named by labelKey
                // and listKey. With "label" and "items" it reads {"label": "a,b", "items": [...]};
                // without it the field is the bare list and the label is not used.
                doc[field] = wrap is JSONObject w ? new JSONObject { [w["labelKey"].Value] = label, [w["listKey"].Value] = list } : list;
            }
            return documents.CompileData(a, doc);
        }
    }
}
