using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Roomcraft.Boot;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Systems;
using Roomcraft.Core;
using Roomcraft.Engine.UI;
using Roomcraft.Engine;
using Roomcraft.UI.Screens;
using Roomcraft.UI;

namespace Roomcraft.Bench;

/// <summary>
/// The whole game booted on a headless engine with the shipped packs, as the app boots it, run until its home screen
/// takes a tap. A room is then entered as its home button enters it: through the scene loader, with its loading
/// screen, from the document waiting in the data folder. Shared by the room cases.
/// </summary>
internal sealed class BootedGame : IDisposable
{
    public const string Kitchen = "Kitchen_Mrg";

    private readonly SceneShownWatch shown = new();

    public BootedGame()
    {
        Host = new HeadlessHost();
        Host.Engine.Logger.AddSink(shown);
        new RoomcraftBoot().Boot(Host.Engine, new LaunchOptions { DataDir = Host.DataFolder });
        int frames = 0;
        while (!HomeTakesATap())
        {
            if (++frames > 6000) throw new InvalidOperationException("The home screen never took a tap.");
            Host.Engine.Step(HeadlessHost.DefaultFrameTime);
        }
        BootFrames = frames;
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    /// <summary>Frames from the boot to the first in which the home screen takes a tap.</summary>
    public int BootFrames { get; }

    /// <summary>The room entered last (null before).</summary>
    public InteractiveSystem? System { get; private set; }

    public static string SceneId(string scene) => TownType.PremadeTown + scene;

    public string DocumentPath(string scene) => Path.Combine(Host.DataFolder, "Storage", SceneId(scene) + ".json");

    /// <summary>
    /// Writes a saved document of <paramref name="items"/> props of the room's pack for the kitchen, in place of its
    /// shipped one: five rows across the floor's depth, each a fifth of the props side by side along the room (60 to
    /// a row for 300 items), as a save lists them.
    /// </summary>
    public void WriteKitchenDocument(int items)
    {
        var packs = Engine.Service<AssetPacks>();
        var pack = packs.Open("marigolds") ?? throw new InvalidOperationException("No marigolds pack.");
        var templates = pack.Catalogue
            // The props themselves: templates/props/<kind>/<prop> (the kinds' own templates are their common bases).
            .Where(a => a.Kind == AssetKinds.Template && a.Path.StartsWith("templates/props/", StringComparison.Ordinal) && a.Path.Count(c => c == '/') == 3)
            .Select(a => pack.Load<Template>(a.Path))
            .Where(t => t != null && t.Root.GetComponent<IObject>() != null)
            .ToList();
        if (templates.Count == 0) throw new InvalidOperationException("The marigolds pack has no prop templates.");
        int perRow = Math.Max(1, items / 5);
        var list = new JSONArray();
        for (int i = 0; i < items; i++)
        {
            var t = templates[i % templates.Count]!;
            float x = perRow == 1 ? 0f : -17f + 34f * (i % perRow) / (perRow - 1);
            float y = -9.6f + 0.4f * (i / perRow % 5);
            list.Add(new JSONObject
            {
                ["name"] = t.Root.Name,
                ["guid"] = t.Guid,
                ["path"] = t.AssetPath,
                ["pos"] = JSONNode.FromVector3(new Vector3(x, y, 0f)),
                ["rot"] = JSONNode.FromQuaternion(Quaternion.Identity),
            });
        }
        var document = new JSONObject { ["items"] = list, ["cameraLocalPos"] = JSONNode.FromVector3(new Vector3(0f, 0f, -50f)) };
        var path = DocumentPath(Kitchen);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, document.ToString());
    }

    /// <summary>
    /// Opens the room as its home button does and runs frames until the loader logs it shown. The frames are counted
    /// by what the loader is doing: the loading screen covering, the work behind it (leaving the home screen, loading
    /// the scene, building the room), the loading screen uncovering.
    /// </summary>
    public RoomEntry Enter(string scene)
    {
        var menu = SceneObject.FindObjectOfType<HomeScreenMenu>() ?? throw new InvalidOperationException("Not on the home screen.");
        shown.Expect(scene);
        var entry = new RoomEntry();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        long t0 = Stopwatch.GetTimestamp();
        menu.OpenRoom(scene);
        long opened = Stopwatch.GetTimestamp() - t0;
        entry.WorkTime += TimeSpan.FromTicks(opened * TimeSpan.TicksPerSecond / Stopwatch.Frequency);
        bool covered = false, built = false;
        while (!shown.Seen)
        {
            if (entry.Frames > 20000) throw new InvalidOperationException($"Entering {scene} did not end.");
            var transition = SceneBuilder.Instance?.currGO;
            if (!covered && (transition == null || transition.enterFinished)) covered = true;
            if (covered && !built && !SceneBuilder.IsSceneLoading()) built = true;
            long f0 = Stopwatch.GetTimestamp();
            Engine.Step(HeadlessHost.DefaultFrameTime);
            var time = Stopwatch.GetElapsedTime(f0);
            entry.Frames++;
            entry.FrameTime += time;
            if (!covered) entry.CoverFrames++;
            else if (!built)
            {
                entry.WorkFrames++;
                entry.WorkTime += time;
            }
            else entry.UncoverFrames++;
        }
        entry.Cpu = Process.GetCurrentProcess().TotalProcessorTime - cpu;
        System = SceneBuilder.FetchObjectFromScene<InteractiveSystem>(Engine.Scenes.ActiveScene)
            ?? throw new InvalidOperationException($"{scene} has no room system.");
        return entry;
    }

    /// <summary>What a pause of the app writes: the room's items and camera, the papers, the scene items.</summary>
    public void Save()
    {
        var system = System ?? throw new InvalidOperationException("No room entered.");
        var document = system.ExportJSON();
        system.creator.SaveSkinnedBGData(document);
        document["SceneItems"] = system.gameplay.SceneItemsToJSON();
        system.SaveAll(document);
    }

    /// <summary>Item records (objects with a GUID) in the room's saved document.</summary>
    public int SavedItems(string scene) => CountRecords(JSONNode.Parse(File.ReadAllText(DocumentPath(scene))));

    private static int CountRecords(JSONNode node)
    {
        int n = node.IsObject && node.HasKey("guid") ? 1 : 0;
        if (node.IsObject || node.IsArray) n += node.Children.Sum(CountRecords);
        return n;
    }

    /// <summary>The restored props of the room that are alive (objects made from a saved record).</summary>
    public List<IObject> RestoredObjects() =>
        (System ?? throw new InvalidOperationException("No room entered.")).RegisteredObjects
            .Where(o => o != null && !string.IsNullOrEmpty(o.PrefabGuid)).ToList();

    public Vector2 ToScreen(Vector2 world)
    {
        var s = System!.Camera!.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Holds a restored prop of the back row in the middle of the view where it stands, the finger lowered by the
    /// height the prop rises after the hold so that it stays among the crowd on the floor; returns the finger's
    /// screen point. Frames that sway the finger by 3 px around it keep the prop and its hover search moving.
    /// </summary>
    public (IObject Held, Vector2 Finger) HoldAProp()
    {
        var camera = System!.Camera!;
        var held = RestoredObjects()
            .OrderByDescending(o => MathF.Round(o.Bottom, 1))
            .ThenBy(o => MathF.Abs(o.Transform.Position.X - camera.Transform.Position.X))
            .First();
        var grip = new Vector2((held.Left + held.Right) / 2f, (held.Top + held.Bottom) / 2f);
        var over = ToScreen(grip - new Vector2(0f, 1.1f));
        Host.PointerDown(0, ToScreen(grip));
        for (int i = 1; i <= 20; i++) Host.PointerMove(0, Vector2.Lerp(ToScreen(grip), over, i / 20f));
        Host.Step(60);
        if (!held.IsSelected) throw new InvalidOperationException($"{held.Name} is not held.");
        return (held, over);
    }

    private static readonly List<RaycastResult> Hits = new();

    /// <summary>Whether a tap at the first home button's centre would reach it this frame.</summary>
    public bool HomeTakesATap() => HomeButtonCentre(out _);

    /// <summary>The centre of the first home button (logical pixels, origin bottom-left) when a tap there reaches it.</summary>
    public bool HomeButtonCentre(out Vector2 centre)
    {
        centre = default;
        if (Engine.Scenes.ActiveScene.Name != GameManager.HomeScreenScene || SceneBuilder.Instance is not { currGO: null }) return false;
        var menu = SceneObject.FindObjectOfType<HomeScreenMenu>();
        if (menu == null || menu.buttons.Count == 0) return false;
        var button = menu.buttons[0];
        if (!button.IsActiveAndEnabled || !button.Interactable) return false;
        var corners = new Vector3[4];
        button.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        Hits.Clear();
        Engine.Service<EventSystem>().RaycastAll(centre, Hits);
        return Hits.Count > 0 && Hits[0].SceneObject is { } top && top.Transform.IsChildOf(button.Transform);
    }

    public string FirstHomeButton => SceneObject.FindObjectOfType<HomeScreenMenu>()?.buttons.FirstOrDefault()?.Name ?? "";

    public void Dispose() => Host.Dispose();

    /// <summary>Notices the loader's "Scene shown" line of one scene.</summary>
    private sealed class SceneShownWatch : ILogSink
    {
        private string expected = "";

        public bool Seen { get; private set; }

        public void Expect(string scene)
        {
            expected = SceneBuilder.SceneShownMessage + scene;
            Seen = false;
        }

        public void Write(LogLevel level, string message)
        {
            if (expected.Length > 0 && message.Contains(expected, StringComparison.Ordinal)) Seen = true;
        }
    }
}

/// <summary>The frames of one room entering and what they cost.</summary>
internal sealed class RoomEntry
{
    public int Frames;
    public int CoverFrames;
    public int WorkFrames;
    public int UncoverFrames;

    /// <summary>All the entering's frames, summed (one thread).</summary>
    public TimeSpan FrameTime;

    /// <summary>The frames behind the loading screen, and the button's call that starts the load.</summary>
    public TimeSpan WorkTime;

    /// <summary>Processor time of the whole process over the entering (every thread, the collector's included).</summary>
    public TimeSpan Cpu;

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Frames} frames ({CoverFrames} covering, {WorkFrames} behind the loading screen, {UncoverFrames} uncovering); work {WorkTime.TotalMilliseconds:F0} ms, all frames {FrameTime.TotalMilliseconds:F0} ms, process CPU {Cpu.TotalMilliseconds:F0} ms");
}
