using System.Numerics;
using System.Text;
using Roomcraft.Boot;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Rooms;
using Roomcraft.Core.Systems;
using Roomcraft.Core;
using Roomcraft.Engine.UI;
using Roomcraft.Engine;
using Roomcraft.Objects.Farm;
using Roomcraft.Objects.Kitchen;
using Roomcraft.Objects.Liquids;
using Roomcraft.Objects.Toys;
using Roomcraft.UI.Screens;

namespace Roomcraft.Tests.Soak;

/// <summary>
/// The whole app on the headless engine, booted as it starts and taken into one room through the home screen's
/// button, with a finger that plays random gestures on what the room shows. It keeps a transcript of the gestures and
/// checks the room after each one: nothing failed, and every object that left the room was taken by a rule that
/// consumes objects. A return (home and into the room again) also checks that the room came to rest inside its walls
/// and that the rebuilt room saves the document it was rebuilt from.
/// </summary>
internal sealed class RoomSoakDriver : IDisposable
{
    /// <summary>The most frames a scene change may take (the loading screen's show and hide included).</summary>
    private const int SceneChangeFrames = 1800;

    /// <summary>Returns after the first in which the rebuild may still settle things into holders (see <see cref="ReEnter"/>).</summary>
    private const int MaxSettlingReturns = 3;

    /// <summary>Frames of stillness before a save is compared: whatever falls or slides comes to rest.</summary>
    private const int SettleFrames = 90;

    private readonly Random random;
    private readonly List<string> transcript = new();
    private readonly List<RaycastResult> uiHits = new();
    private readonly SoakLog log = new();
    private HashSet<IObject> known = new();

    private RuleLedger ledger = new();

    public RoomSoakDriver(string room, int seed)
    {
        Room = room;
        Seed = seed;
        random = new Random(seed);
        Host = new HeadlessHost();
        // The host's log keeps every line in memory and copies them all for each look: too much for thousands of
        // gestures. This one keeps the failures and the last lines for the report.
        Host.Engine.Logger.RemoveSink(Host.Log);
        Host.Engine.Logger.AddSink(log);
        // The rebuild's frame budget is time: a seed must play the same on any machine, so every rebuild runs in one
        // frame, as a room of the shipped size does in the app.
        RoomDocument.RebuildFrameBudget = TimeSpan.FromSeconds(30);
        new RoomcraftBoot().Boot(Host.Engine, new LaunchOptions());
        Require(StepUntil(() => Arrived("HomeScreen")), "the home screen did not come up");
        EnterRoom();
    }

    public string Room { get; }

    public int Seed { get; }

    public HeadlessHost Host { get; }

    public int Gestures { get; private set; }

    public int ReEntries { get; private set; }

    /// <summary>Returns whose rebuild settled an object into another holder (see <see cref="ReEnter"/>).</summary>
    public int Settled { get; private set; }

    public int Consumed { get; private set; }

    /// <summary>Presses that took an object into the finger.</summary>
    public int Grabs { get; private set; }

    public InteractiveSystem System => SceneBuilder.Instance?.sceneDelegate.iSystem
        ?? throw new InvalidOperationException("No room is shown.");

    private Camera Camera => System.Camera!;

    // ---- the gestures ---------------------------------------------------------------------------------------------------

    /// <summary>One random gesture, then the room's checks.</summary>
    public void PlayOne()
    {
        Gestures++;
        int roll = random.Next(1000);
        if (roll < 500) DragObject();
        else if (roll < 575) Tap();
        else if (roll < 650) TapTappable();
        else if (roll < 800) DragCamera();
        else if (roll < 960) HoldStill();
        else if (roll < 995) Pause();
        else ReEnter();
        CheckRoom();
    }

    private void DragObject()
    {
        var from = RandomTouchable() ?? RandomRoomPoint();
        var to = new Vector2(Next(0f, 1920f), Next(0f, 1080f));
        int moves = random.Next(1, 7);
        int hold = random.Next(0, 25);
        Note($"drag {Px(from)} -> {Px(to)} in {moves} moves, held {hold} frames");
        Host.PointerDown(0, from);
        if (System.SelectedIObject != null) Grabs++;
        for (int i = 1; i <= moves; i++) Host.PointerMove(0, Vector2.Lerp(from, to, i / (float)moves));
        Host.Step(hold);
        Host.PointerUp(0, to);
        Host.Step(random.Next(0, 4));
    }

    private void Tap()
    {
        var at = random.Next(2) == 0 ? RandomTouchable() ?? RandomRoomPoint() : RandomRoomPoint();
        Note($"tap {Px(at)}");
        Host.Tap(at);
    }

    /// <summary>A tap on a random object that takes taps (a door, a drawer, a switch, a tap), where its touch shape is now.</summary>
    private void TapTappable()
    {
        var candidates = new List<(IObject Target, Vector2 Point)>();
        foreach (var o in System.RegisteredObjects)
        {
            if (!TakesTaps(o) || !o.SceneObject.ActiveInHierarchy || o.TouchCollider is not { IsActiveAndEnabled: true } touch) continue;
            var c = touch.Bounds.Center;
            var s = Camera.WorldToScreenPoint(new Vector3(c.X, c.Y, 0f));
            var point = new Vector2(s.X, s.Y);
            if (point.X > 4f && point.X < 1916f && point.Y > 4f && point.Y < 1076f && !OverInterface(point)) candidates.Add((o, point));
        }
        if (candidates.Count == 0)
        {
            Tap();
            return;
        }
        var (target, at) = candidates[random.Next(candidates.Count)];
        Note($"tap {target.Name} at {Px(at)}");
        Host.Tap(at);
    }

    private static readonly Dictionary<Type, bool> tapTakers = new();

    /// <summary>Whether the object's class answers taps itself.</summary>
    private static bool TakesTaps(IObject o)
    {
        var type = o.GetType();
        lock (tapTakers)
        {
            if (!tapTakers.TryGetValue(type, out bool takes))
                tapTakers[type] = takes = type.GetMethod(nameof(IObject.OnTap), [typeof(Vector2), typeof(int)])!.DeclaringType != typeof(IObject);
            return takes;
        }
    }

    private void DragCamera()
    {
        var from = RandomRoomPoint();
        var to = OnScreen(from + new Vector2(Next(-900f, 900f), Next(-40f, 40f)));
        int moves = random.Next(2, 8);
        Note($"pan {Px(from)} -> {Px(to)} in {moves} moves");
        Host.PointerDown(0, from);
        for (int i = 1; i <= moves; i++) Host.PointerMove(0, Vector2.Lerp(from, to, i / (float)moves));
        Host.PointerUp(0, to);
    }

    private void HoldStill()
    {
        int frames = random.Next(1, 20);
        Note($"wait {frames}");
        Host.Step(frames);
    }

    /// <summary>The app goes to the background and comes back, now and then with an object in the finger.</summary>
    private void Pause()
    {
        var held = random.Next(2) == 0 ? RandomTouchable() : null;
        Note(held is { } at ? $"pause while holding at {Px(at)}" : "pause");
        if (held is { } p)
        {
            Host.PointerDown(0, p);
            Host.PointerMove(0, OnScreen(p + new Vector2(Next(-200f, 200f), Next(-200f, 200f))));
            Host.Step(random.Next(0, 15));
        }
        Host.Engine.SetPaused(true);
        Host.Engine.SetPaused(false);
        Host.Step();
        if (held is { } q) Host.PointerUp(0, q);
    }

    /// <summary>
    /// Back to the home screen and into the room again: the room comes back with the same objects, and it saves the
    /// document it was rebuilt from. The rebuild releases every restored object again where it was saved, so an object
    /// saved loose where a holder now stands over it (a basket put down on it, a chair freed beside it) settles into
    /// that holder on the return; that return may therefore save another document with the same objects, and further
    /// returns at once must come to a document that a rebuild gives back exactly, within a few returns.
    /// </summary>
    public void ReEnter()
    {
        ReEntries++;
        Note("back and enter again");
        Host.Step(SettleFrames);
        CheckRoom();
        CheckAtRest();
        var before = Inventory();
        var (saved, rebuilt) = Return();
        var documents = new List<string> { saved, rebuilt };
        // Settling can chain (a basket that settles onto the bed may then cover a toy beside it): each step moves
        // things into holders, and the room must come to rest within a few returns.
        for (int settling = 0; SaveDocuments.Difference(JSONNode.Parse(documents[^2]), JSONNode.Parse(documents[^1])) is { } difference; settling++)
        {
            if (settling == MaxSettlingReturns)
            {
                // The documents are kept for a look; the data folder goes with the host.
                string kept = Path.Combine(Path.GetTempPath(), "roomcraft-soak", $"{Room}-{Seed}-{Gestures}");
                Directory.CreateDirectory(kept);
                for (int i = 0; i < documents.Count; i++)
                    File.WriteAllText(Path.Combine(kept, i == 0 ? "saved.json" : $"rebuilt-{i}.json"), JSONNode.Parse(documents[i]).ToString(2));
                throw Fail($"the room does not come to rest: after {settling} settling returns it still saves another document when rebuilt: {difference}\n(the documents are in {kept})");
            }
            if (settling == 0) Settled++;
            Note("back and enter again (the room settled)");
            documents.Add(Return().Rebuilt);
        }
        var after = Inventory();
        if (!before.SequenceEqual(after))
            throw Fail($"the room holds other objects after entering again.\nbefore: {string.Join(", ", before)}\nafter:  {string.Join(", ", after)}");
    }

    /// <summary>Leaves the room (its save), enters it again and pauses the app (the rebuilt room's own save).</summary>
    private (string Saved, string Rebuilt) Return()
    {
        LeaveRoom();
        string saved = ReadDocument() ?? throw Fail("leaving the room wrote no document");
        EnterRoom();
        Host.Step(SettleFrames);
        Host.Engine.SetPaused(true);
        Host.Engine.SetPaused(false);
        string rebuilt = ReadDocument() ?? throw Fail("pausing the rebuilt room wrote no document");
        return (saved, rebuilt);
    }

    private void EnterRoom()
    {
        var menu = SceneObject.FindObjectOfType<HomeScreenMenu>() ?? throw Fail("the home screen has no menu");
        var button = menu.buttons.FirstOrDefault(b => b.Name == Room) ?? throw Fail($"the home screen has no button for {Room}");
        Host.Tap(CentreOf(button));
        Require(StepUntil(() => Arrived(Room) && System.IsPlayMode), $"{Room} did not open from the home screen");
        // The doors into other rooms stay shut: walking through them is for the end-to-end runs, the soak plays in one room.
        foreach (var portal in System.SceneObject.GetComponentsInChildren<Roomcraft.Objects.Props.Portal>())
        {
            var door = portal.GetComponent<Animator>();
            if (door != null) door.Enabled = false;
        }
        known = Objects().ToHashSet();
        ledger = new RuleLedger();
    }

    private void LeaveRoom()
    {
        // A screen the play opened (the photo window of a tapped photo) takes the first back press.
        if (Roomcraft.UI.Screens.ScreenManager.instance?.CurrentScreen != null)
        {
            Host.KeyPress(Key.Escape);
            Require(StepUntil(() => Roomcraft.UI.Screens.ScreenManager.instance?.CurrentScreen == null), "the back key did not close the open screen");
        }
        Host.KeyPress(Key.Escape);
        Require(StepUntil(() => Arrived("HomeScreen")), "the back key did not lead home");
    }

    private string? ReadDocument()
    {
        string path = Path.Combine(Host.DataFolder, "Storage", TownType.PremadeTown + Room + ".json");
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    // ---- the checks --------------------------------------------------------------------------------------------------------

    /// <summary>
    /// Nothing failed since the last check, and every object known before is still in the room (on something, in
    /// the finger or falling), or was consumed by a rule: parked in the trash by a combination, put away by a merge,
    /// or gone after the animation with which a combination removes it, or an empty glass a dispenser swapped for its
    /// full form, or a balloon that popped, or a garden plant or seed that shrank away after its last piece was picked. A rule's product (or the full glass) appearing is what allows
    /// its two ingredients (by template for a combination, by merge kind for a merge) to leave, then or later.
    /// </summary>
    public void CheckRoom()
    {
        if (log.Failure is { } failure) throw Fail("the log says: " + failure);
        if (!Arrived(Room)) throw Fail($"the app left {Room} (it shows {Host.Engine.Scenes.ActiveScene.Name})");

        var system = System;
        var now = Objects().ToHashSet();
        foreach (var product in now.Where(o => !known.Contains(o))) ledger.Appeared(product, system);
        foreach (var o in known)
        {
            if (now.Contains(o)) continue;
            if (!ledger.Consumed(o, system)) throw Fail($"{o.Name} left the room without a rule taking it ({Where(o)})");
            Consumed++;
        }
        foreach (var o in now)
            if (!system.RegisteredObjects.Contains(o)) throw Fail($"{o.Name} is in the room but not registered: no finger can take it ({Where(o)})");
        known = now;
    }

    /// <summary>Once everything has come to rest, every object lies within the room's ends and above its bottom.</summary>
    private void CheckAtRest()
    {
        const float Tolerance = 0.05f;
        var area = System.GetComponent<BoxCollider2D>()!.Bounds;
        foreach (var o in Objects())
            if (o.Left < area.Min.X - Tolerance || o.Right > area.Max.X + Tolerance || o.Bottom < area.Min.Y - Tolerance)
                throw Fail(FormattableString.Invariant($"{o.Name} came to rest outside the room, x {o.Left:0.###} … {o.Right:0.###}, lower edge {o.Bottom:0.###} ({Where(o)})"));
    }

    /// <summary>
    /// The room's objects in play: active ones below the room, without the camera scroller and the notifiers (which
    /// stay out of the room's registry and which no finger takes).
    /// </summary>
    private IEnumerable<IObject> Objects() =>
        System.SceneObject.GetComponentsInChildren<IObject>()
            .Where(o => o is not (IOScrollingObject or Roomcraft.Objects.Props.NotifyOnTap) && o.SceneObject.ActiveInHierarchy && !Offered(o));

    /// <summary>
    /// A gift the figure holds out, a toy in the dispenser's slot or food in the figure's mouth: the room's own offer,
    /// not yet the child's (it is not saved, and comes into play once a finger takes it).
    /// </summary>
    private static bool Offered(IObject o) => o.Parent is Roomcraft.Objects.Gifts.IOSanta or Roomcraft.Objects.Gifts.IOAnimatedObjectSpawner;

    /// <summary>The names of the room's objects, sorted: what a player sees again when the room is entered again.</summary>
    private List<string> Inventory() => Objects().Select(o => IEntity.ChangeObjectName(o.Name)).Order(StringComparer.Ordinal).ToList();

    private static string Where(IObject o)
    {
        var p = o.Transform.Position;
        return FormattableString.Invariant($"at {p.X:0.###}, {p.Y:0.###}, {p.Z:0.###}, under {o.Transform.Parent?.Name ?? "nothing"}");
    }

    // ---- points --------------------------------------------------------------------------------------------------------

    /// <summary>The screen point of a random object's middle that the camera shows and no interface covers; none when there is none.</summary>
    private Vector2? RandomTouchable()
    {
        var candidates = new List<Vector2>();
        foreach (var o in System.RegisteredObjects)
        {
            if (o is IOScrollingObject || !o.SceneObject.ActiveInHierarchy) continue;
            var s = Camera.WorldToScreenPoint(new Vector3((o.Left + o.Right) / 2f, (o.Top + o.Bottom) / 2f, 0f));
            var point = new Vector2(s.X, s.Y);
            if (point.X > 4f && point.X < 1916f && point.Y > 4f && point.Y < 1076f && !OverInterface(point)) candidates.Add(point);
        }
        return candidates.Count == 0 ? null : candidates[random.Next(candidates.Count)];
    }

    /// <summary>A random screen point of the room that no interface covers.</summary>
    private Vector2 RandomRoomPoint()
    {
        for (int attempt = 0; ; attempt++)
        {
            var point = new Vector2(Next(0f, 1920f), Next(0f, 1080f));
            if (!OverInterface(point) || attempt > 50) return point;
        }
    }

    // The buttons and palettes over the room lead elsewhere (home, the photo, the characters): not this soak's business.
    private bool OverInterface(Vector2 point)
    {
        uiHits.Clear();
        Host.Engine.Service<EventSystem>().RaycastAll(point, uiHits);
        return uiHits.Count > 0;
    }

    // A finger stays on the glass.
    private static Vector2 OnScreen(Vector2 p) => Vector2.Clamp(p, new Vector2(1f, 1f), new Vector2(1919f, 1079f));

    private float Next(float min, float max) => min + (float)random.NextDouble() * (max - min);

    private static string Px(Vector2 p) => FormattableString.Invariant($"({p.X:0}, {p.Y:0})");

    private static string Px(Vector2? p) => p is { } v ? Px(v) : "nowhere";

    private static Vector2 CentreOf(Component ui)
    {
        var corners = new Vector3[4];
        ui.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    // ---- the run --------------------------------------------------------------------------------------------------------

    private bool Arrived(string scene) =>
        Host.Engine.Scenes.ActiveScene.Name == scene && SceneBuilder.Instance is { currentConfigData: not null, currGO: null };

    private bool StepUntil(Func<bool> done)
    {
        for (int i = 0; i < SceneChangeFrames && !done(); i++) Host.Step();
        return done();
    }

    private void Require(bool condition, string what)
    {
        if (!condition) throw Fail(what);
    }

    private void Note(string gesture)
    {
        transcript.Add($"{Gestures}: {gesture}");
        if (transcript.Count > 12) transcript.RemoveAt(0);
    }

    /// <summary>A failure that names the seed to replay it with and the gestures that led to it.</summary>
    public Exception Fail(string what)
    {
        var text = new StringBuilder();
        text.Append($"{Room}, seed {Seed} (replay with {RoomSoakTests.SeedVariable}={Seed}), gesture {Gestures}: {what}\n");
        text.Append("The last gestures:\n");
        foreach (var line in transcript) text.Append("  ").Append(line).Append('\n');
        text.Append("The last log lines:\n");
        foreach (var line in log.Recent) text.Append("  ").Append(line).Append('\n');
        return new SoakFailure(text.ToString());
    }

    public void Dispose() => Host.Dispose();
}

internal sealed class SoakFailure(string message) : Exception(message);

/// <summary>
/// What the room's rules consumed. A combination parks its pair in the trash or lets each animate away and be
/// destroyed; a merge puts its pair away inactive; a mouth or the gift figure eats food; a gift box bursts into its gift;
/// the packing table wraps what it takes and the dustbin swallows it. The rules raise no event, so the ledger reads their products: each
/// one that appears allows its row's two ingredients (by template for a combination, by merge kind for a merge) to
/// leave the room, then or later.
/// </summary>
internal sealed class RuleLedger
{
    private readonly Dictionary<string, int> allowed = new();

    /// <summary>
    /// A new object in the room: when it is a rule's product, its row's ingredients may leave.
    /// </summary>
    public void Appeared(IObject product, InteractiveSystem system)
    {
        if (string.IsNullOrEmpty(product.PrefabGuid)) return;
        foreach (var row in system.ComboSystem?.combinations ?? [])
        {
            if (row == null || IComboSystem.TemplateGuid(row.preparedObj) != product.PrefabGuid) continue;
            Allow("template " + IComboSystem.TemplateGuid(row.interactee));
            Allow("template " + IComboSystem.TemplateGuid(row.interactor));
        }
        foreach (var row in system.mergerScriptable?.mergerItems ?? [])
        {
            if (row == null || !IsProductOf(row, product)) continue;
            Allow("merge " + row.A);
            Allow("merge " + row.B);
        }
    }

    /// <summary>Whether an object that left the room was taken by a rule (and spends what allowed it).</summary>
    public bool Consumed(IObject gone, InteractiveSystem system)
    {
        if (system.Trash?.list.Contains(gone) == true) return true;
        // A gift box bursts into its gift; the packing table wraps what it takes into a box, the dustbin swallows what
        // it takes, the gift figure eats what it takes.
        if (gone is Roomcraft.Objects.Gifts.IOGiftBox && !EngineObject.Alive(gone)) return true;
        if (gone.LastReceiver is Roomcraft.Objects.Gifts.IOPackingArea or Roomcraft.Objects.Gifts.IODustbin or Roomcraft.Objects.Gifts.IOSanta) return true;
        // A balloon that pops on a tap is gone for good.
        if (gone is IOBalloon { popOnTap: true } && !EngineObject.Alive(gone)) return true;
        if (!string.IsNullOrEmpty(gone.PrefabGuid) && Spend("template " + gone.PrefabGuid)) return true;
        // A plant whose last piece was picked (or whose vegetable was pulled) shrinks away and is destroyed, and so is a
        // seed whose last fruit was picked.
        if (gone is IOPlant or IOSeed && !EngineObject.Alive(gone)) return true;
        // Food a mouth ate shrinks away and is destroyed.
        if (gone is IOEatable { IsBeingEaten: true } && !EngineObject.Alive(gone)) return true;
        // A merge leaves its pair alive and inactive.
        return EngineObject.Alive(gone) && !gone.SceneObject.ActiveSelf && Spend("merge " + gone.MergeId);
    }

    private static bool IsProductOf(MergeItems row, IObject product)
    {
        if (row.path == product.AssetPath) return true;
        var template = AssetLoader.LoadAssetByPath<SceneObject>(row.path);
        return template != null && Template.Of(template)?.Guid == product.PrefabGuid;
    }

    private void Allow(string ingredient) => allowed[ingredient] = allowed.GetValueOrDefault(ingredient) + 1;

    private bool Spend(string ingredient)
    {
        if (allowed.GetValueOrDefault(ingredient) == 0) return false;
        allowed[ingredient]--;
        return true;
    }
}

/// <summary>Keeps the first failing line (an error, or a failure the room caught) and the last lines before it.</summary>
internal sealed class SoakLog : ILogSink
{
    private readonly Queue<string> recent = new();

    public string? Failure { get; private set; }

    public IEnumerable<string> Recent => recent;

    public void Write(LogLevel level, string message)
    {
        string line = $"[{level}] {message}";
        recent.Enqueue(line.Length > 600 ? line[..600] + "…" : line);
        if (recent.Count > 30) recent.Dequeue();
        if (Failure == null && (level >= LogLevel.Error || message.Contains("Handled Exception", StringComparison.Ordinal))) Failure = line;
    }
}

/// <summary>
/// Compares two room documents as documents: members in any order, lists of object records in any order (the
/// saver writes them in sibling order, which a rebuild may change), numbers within 0.001 (positions go through
/// world and local transforms and the text form). Lists of anything else keep their order: a wrapper's "children"
/// give element i to its piece i.
/// </summary>
internal static class SaveDocuments
{
    public const double Tolerance = 1e-3;

    /// <summary>Where the two differ (a path and both values), or null when they are the same document.</summary>
    public static string? Difference(JSONNode a, JSONNode b) => Compare(Normalise(a), Normalise(b), "$");

    private static JSONNode Normalise(JSONNode node)
    {
        if (node.IsObject)
        {
            var sorted = new JSONObject();
            foreach (var key in node.Keys.Order(StringComparer.Ordinal)) sorted[key] = Normalise(node[key]);
            return sorted;
        }
        if (node.IsArray)
        {
            var elements = node.Children.Select(Normalise).ToList();
            if (elements.Count > 1 && elements.All(e => e.IsObject && e.HasKey("guid")))
                elements = elements.OrderBy(SortKey, StringComparer.Ordinal).ToList();
            var list = new JSONArray();
            foreach (var e in elements) list.Add(e);
            return list;
        }
        return node;
    }

    // Name and template first; the place rounded coarsely, so that float noise cannot swap two records.
    private static string SortKey(JSONNode record)
    {
        var p = record["pos"];
        return FormattableString.Invariant($"{record["name"].Value}|{record["guid"].Value}|{Math.Round(p[0].AsDouble, 1)}|{Math.Round(p[1].AsDouble, 1)}|{record}");
    }

    private static string? Compare(JSONNode a, JSONNode b, string path)
    {
        if (a.Tag != b.Tag) return $"{path}: {a} against {b}";
        switch (a.Tag)
        {
            case JSONNodeKind.Object:
                var keys = a.Keys.ToList();
                if (!keys.SequenceEqual(b.Keys)) return $"{path}: members [{string.Join(", ", keys)}] against [{string.Join(", ", b.Keys)}]";
                foreach (var key in keys)
                    if (Compare(a[key], b[key], path + "." + key) is { } d) return d;
                return null;
            case JSONNodeKind.Array:
                if (a.Count != b.Count) return $"{path}: {a.Count} elements against {b.Count}\n  {a}\n  {b}";
                for (int i = 0; i < a.Count; i++)
                    if (Compare(a[i], b[i], $"{path}[{i}]") is { } d) return d;
                return null;
            case JSONNodeKind.Number:
                return Math.Abs(a.AsDouble - b.AsDouble) <= Tolerance ? null : $"{path}: {a} against {b}";
            default:
                return a.ToString() == b.ToString() ? null : $"{path}: {a} against {b}";
        }
    }
}
