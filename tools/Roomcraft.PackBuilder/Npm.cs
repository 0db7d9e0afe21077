/*
 * Installs the npm packages of a content folder and reads art, fonts and licence texts out of
 * them. Restore comes first, because the other lookups read what npm has put in node_modules; it
 * does nothing when the install is at least as new as the lock file. IconSvg and PackageFile
 * answer null with an error text when something is missing, so the caller can report it against
 * its own source. CreditsText walks the list from Dependencies and joins each package's manifest,
 * icon set details and licence files into one text. Parsed icon sets are kept for the life of the
 * object.
 */
using System.Diagnostics;
using Roomcraft.Engine;

namespace Roomcraft.PackBuilder;

/// <summary>
/// Third-party art from the content's npm packages (content/package.json, installed into content/node_modules
/// by "npm ci"): icon sets in their JSON form, font files, and the packages' licence texts for the credits.
/// </summary>
internal sealed class Npm
{
    private readonly string contentFolder;
    /// <summary>
    /// Parsed icons.json by set name. A set that is not installed is stored as null, so the disk is
    /// checked once per set.
    /// </summary>
    private readonly Dictionary<string, JSONNode?> iconSets = new(StringComparer.Ordinal);

    public Npm(string contentFolder) => this.contentFolder = contentFolder;

    public string ModulesFolder => Path.Combine(contentFolder, "node_modules");

    public string PackageFolder(string package) => Path.Combine(ModulesFolder, package.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Runs "npm ci" when node_modules is missing or older than the lock file. Needs the caller's build lock.</summary>
    public bool Restore(TextWriter output, out string error)
    {
        error = "";
        var lockFile = Path.Combine(contentFolder, "package-lock.json");
        // Without both the manifest and the lock file there is nothing "npm ci" could install, so
        // this counts as success.
        if (!File.Exists(Path.Combine(contentFolder, "package.json")) || !File.Exists(lockFile)) return true;
        var installed = Path.Combine(ModulesFolder, ".package-lock.json");
        // npm writes this hidden lock file into node_modules, so its time stands for the last
        // install. An equal time counts as current.
        if (File.Exists(installed) && File.GetLastWriteTimeUtc(installed) >= File.GetLastWriteTimeUtc(lockFile)) return true;
        output.WriteLine("PackBuilder: npm ci (content/node_modules is missing or older than the lock file)");
        // The --ignore-scripts switch stops install scripts of the packages from running; only
        // their files are wanted here.
        var psi = new ProcessStartInfo("npm", "ci --ignore-scripts --no-audit --no-fund")
        {
            WorkingDirectory = contentFolder,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        try
        {
            using var p = Process.Start(psi)!;
            // Both pipes are drained while npm runs. If they were read only after the wait, a full
            // pipe would block npm and the wait would run into its time limit.
            var stdout = p.StandardOutput.ReadToEndAsync();
            var stderr = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(TimeSpan.FromMinutes(10)))
            {
                // npm starts child processes of its own, so the whole tree is ended rather than
                // just the first process.
                p.Kill(entireProcessTree: true);
                error = "npm ci did not finish in 10 minutes";
                return false;
            }
            if (p.ExitCode != 0)
            {
                error = $"npm ci failed ({p.ExitCode}): {stderr.Result.Trim()}";
                return false;
            }
            output.Write(stdout.Result);
            // Stamps the marker with the current time so the check at the top passes on the next
            // run. Otherwise a marker older than the lock file would cause another install.
            if (File.Exists(installed)) File.SetLastWriteTimeUtc(installed, DateTime.UtcNow);
            return true;
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            // Process.Start throws this exception when the npm program cannot be started, for
            // example because it is not on the PATH.
            error = $"npm is needed to install the content's packages: {ex.Message}";
            return false;
        }
    }

    /// <summary>An icon of an iconify JSON set (package "@iconify-json/SET") as a complete SVG document.</summary>
    public string? IconSvg(string set, string name, out string origin, out string error)
    {
        var package = "@iconify-json/" + set;
        origin = Path.Combine(PackageFolder(package), "icons.json");
        error = "";
        if (!iconSets.TryGetValue(set, out var doc))
        {
            // A missing file gives null, which is cached like a parsed set and reported just below
            // on each request.
            doc = File.Exists(origin) ? JSONNode.Parse(File.ReadAllText(origin)) : null;
            iconSets[set] = doc;
        }
        if (doc == null)
        {
            error = $"icon set '{set}' is not installed (npm package {package} in content/package.json)";
            return null;
        }
        bool hFlip = false, vFlip = false;
        var icon = doc["icons"][name];
        // Follows aliases to their parents until a real icon turns up. The limit of 8 steps ends
        // the walk when aliases point at each other in a circle.
        for (int hops = 0; icon.IsNull && hops < 8; hops++)
        {
            var alias = doc["aliases"][name];
            if (alias.IsNull) break;
            // Flips combine by exclusive or along the chain: an alias mirrored from an alias that
            // is itself mirrored comes out unmirrored.
            hFlip ^= alias["hFlip"].AsBool;
            vFlip ^= alias["vFlip"].AsBool;
            if (alias["rotate"].AsInt != 0)
            {
                error = $"icon '{name}' is a rotated alias, which is not supported; use its parent '{alias["parent"].Value}'";
                return null;
            }
            name = alias["parent"].Value;
            icon = doc["icons"][name];
        }
        if (icon.IsNull)
        {
            error = $"icon set '{set}' has no icon '{name}'";
            return null;
        }
        // The icon's own size wins, then the default of the whole set, then 16.
        float w = icon.HasKey("width") ? icon["width"].AsFloat : doc.HasKey("width") ? doc["width"].AsFloat : 16;
        float h = icon.HasKey("height") ? icon["height"].AsFloat : doc.HasKey("height") ? doc["height"].AsFloat : 16;
        float left = icon["left"].AsFloat, top = icon["top"].AsFloat;
        var body = icon["body"].Value;
        // Mirrors inside the same view box: scaling by -1 moves the drawing to negative
        // coordinates and the translation brings it back. With left 0 and width 24, a point at x =
        // 5 lands at 24 - 5 = 19. An axis that is not flipped gets translation 0 and scale 1.
        if (hFlip || vFlip)
            body = $"<g transform=\"translate({(hFlip ? w + 2 * left : 0)} {(vFlip ? h + 2 * top : 0)}) scale({(hFlip ? -1 : 1)} {(vFlip ? -1 : 1)})\">{body}</g>";
        // The invariant culture keeps the decimal point. With a decimal comma, 1.5 would read as
        // two numbers in the viewBox.
        string F(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return $"<svg xmlns=\"http://www.w3.org/2000/svg\" xmlns:xlink=\"http://www.w3.org/1999/xlink\" viewBox=\"{F(left)} {F(top)} {F(w)} {F(h)}\" width=\"{F(w)}\" height=\"{F(h)}\">{body}</svg>";
    }

    /// <summary>A file inside an installed package (fonts); null with the reason when it is not there.</summary>
    public string? PackageFile(string package, string file, out string error)
    {
        error = "";
        var folder = PackageFolder(package);
        if (!Directory.Exists(folder))
        {
            error = $"npm package {package} is not installed (add it to content/package.json)";
            return null;
        }
        // The name must resolve through PathGuard against the package folder and the file must
        // exist; both failures give the same error.
        if (!PathGuard.TryResolve(folder, file, out var full) || !File.Exists(full))
        {
            error = $"npm package {package} has no file '{file}'";
            return null;
        }
        return full;
    }

    /// <summary>The packages content/package.json depends on.</summary>
    public IReadOnlyList<string> Dependencies()
    {
        var manifest = Path.Combine(contentFolder, "package.json");
        if (!File.Exists(manifest)) return [];
        // Reads just the "dependencies" section, so development dependencies do not reach the
        // credits. Ordinal sorting keeps the order the same on every machine.
        return JSONNode.Parse(File.ReadAllText(manifest))["dependencies"].Keys.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// The credits text: every package the content depends on, with its version, licence and the licence files
    /// it ships.
    /// </summary>
    public string CreditsText()
    {
        var sb = new System.Text.StringBuilder();
        sb.AppendLine("Roomcraft includes third-party art and fonts under their own licences:");
        foreach (var package in Dependencies())
        {
            var folder = PackageFolder(package);
            var manifest = Path.Combine(folder, "package.json");
            // An empty object stands in for a missing manifest, so the heading can still be
            // written.
            var meta = File.Exists(manifest) ? JSONNode.Parse(File.ReadAllText(manifest)) : new JSONObject();
            sb.AppendLine();
            sb.AppendLine(new string('=', 72));
            sb.AppendLine($"{package} {meta["version"].Value} (licence: {meta["license"].Value})");
            var info = Path.Combine(folder, "info.json");
            if (File.Exists(info))
            {
                // Icon sets name the set's author and licence in info.json.
                var i = JSONNode.Parse(File.ReadAllText(info));
                sb.AppendLine($"{i["name"].Value} by {i["author"]["name"].Value} ({i["author"]["url"].Value}), {i["license"]["title"].Value} licence ({i["license"]["url"].Value})");
            }
            sb.AppendLine(new string('=', 72));
            // The prefix "LICEN" matches both spellings, LICENSE and LICENCE, with any extension.
            // Subfolders are not searched.
            var licences = Directory.GetFiles(folder).Where(f => Path.GetFileName(f).StartsWith("LICEN", StringComparison.OrdinalIgnoreCase) || Path.GetFileName(f).StartsWith("COPYING", StringComparison.OrdinalIgnoreCase))
                .Order(StringComparer.Ordinal).ToList();
            foreach (var l in licences)
            {
                sb.AppendLine();
                sb.AppendLine(File.ReadAllText(l).TrimEnd());
            }
            if (licences.Count == 0 && File.Exists(info))
            {
                var i = JSONNode.Parse(File.ReadAllText(info));
                if (i["license"]["spdx"].Value == "MIT")
                {
                    sb.AppendLine();
                    sb.AppendLine(MitText($"Copyright (c) {i["author"]["name"].Value}"));
                }
            }
        }
        return sb.ToString();
    }

    private static string MitText(string copyright) => $"""
        MIT License

        {copyright}

        Permission is hereby granted, free of charge, to any person obtaining a copy
        of this software and associated documentation files (the "Software"), to deal
        in the Software without restriction, including without limitation the rights
        to use, copy, modify, merge, publish, distribute, sublicense, and/or sell
        copies of the Software, and to permit persons to whom the Software is
        furnished to do so, subject to the following conditions:

        The above copyright notice and this permission notice shall be included in all
        copies or substantial portions of the Software.

        THE SOFTWARE IS PROVIDED "AS IS", WITHOUT WARRANTY OF ANY KIND, EXPRESS OR
        IMPLIED, INCLUDING BUT NOT LIMITED TO THE WARRANTIES OF MERCHANTABILITY,
        FITNESS FOR A PARTICULAR PURPOSE AND NONINFRINGEMENT. IN NO EVENT SHALL THE
        AUTHORS OR COPYRIGHT HOLDERS BE LIABLE FOR ANY CLAIM, DAMAGES OR OTHER
        LIABILITY, WHETHER IN AN ACTION OF CONTRACT, TORT OR OTHERWISE, ARISING FROM,
        OUT OF OR IN CONNECTION WITH THE SOFTWARE OR THE USE OR OTHER DEALINGS IN THE
        SOFTWARE.
        """;
}
