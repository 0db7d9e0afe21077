/*
 * Reads the command line, runs one pack build and turns its result into console output and an exit
 * code. Errors go to the error stream, while progress and the list of up-to-date packs go to
 * standard output.
 */
using Roomcraft.PackBuilder;

// Roomcraft.PackBuilder --content DIR --out DIR [--assembly FILE]... [--force]
// Exit codes: 0 built or up to date, 1 content errors, 2 wrong arguments.
string? content = null, output = null;
var assemblies = new List<string>();
bool force = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        // The guard requires a following value; an option in last place falls through to the
        // default case.
        case "--content" when i + 1 < args.Length:
            content = args[++i];
            break;
        case "--out" when i + 1 < args.Length:
            output = args[++i];
            break;
        case "--assembly" when i + 1 < args.Length:
            assemblies.Add(args[++i]);
            break;
        case "--force":
            force = true;
            break;
        default:
            Console.Error.WriteLine($"PackBuilder: unknown argument '{args[i]}'");
            // Clearing content leads to the usage text and exit code 2 below, even if a folder was
            // given earlier. Setting i ends the loop.
            content = null;
            i = args.Length;
            break;
    }
}
if (content == null || output == null)
{
    Console.Error.WriteLine("usage: Roomcraft.PackBuilder --content DIR --out DIR [--assembly FILE]... [--force]");
    return 2;
}

var result = PackBuild.Run(new BuildOptions
{
    ContentFolder = content,
    OutputFolder = output,
    Assemblies = assemblies,
    Force = force,
    Output = Console.Out,
});
foreach (var e in result.Errors) Console.Error.WriteLine(e);
if (!result.Success)
{
    Console.Error.WriteLine($"PackBuilder: {result.Errors.Count} content error(s); no pack was written.");
    return 1;
}
if (result.UpToDate.Count > 0) Console.WriteLine($"PackBuilder: up to date: {string.Join(", ", result.UpToDate)}");
return 0;
