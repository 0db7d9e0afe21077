using System.Numerics;
using Roomcraft.Boot;
using Roomcraft.Core.Entities;
using Roomcraft.Core.Hover;
using Roomcraft.Core.Systems;
using Roomcraft.Core;
using Roomcraft.Engine.UI;
using Roomcraft.Engine;
using Roomcraft.Objects.Kitchen;
using Roomcraft.Objects.Liquids;
using Roomcraft.Objects.Taps;
using Roomcraft.Tests.Support;
using Roomcraft.UI.Screens;

namespace Roomcraft.Tests.Content;

/// <summary>
/// The kitchen's food pairs, its hover sounds and the game's sound table, in the game as it starts: booted with the
/// real packs and the kitchen opened from the home screen, so that the merge table, the hover table and the sound
/// table are the ones the game hands over. The pairs are made from their templates, as the room makes saved
/// objects, wherever the room's own props happen to stand.
/// </summary>
public sealed class MarigoldsRulesTests : IDisposable
{
    private const string Props = "templates/props/";

    private readonly Kitchen kitchen = new();

    public void Dispose() => kitchen.Dispose();

    private InteractiveSystem System => kitchen.System;

    private List<IObject> Products(string path) =>
        System.RegisteredObjects.Where(o => o.PrefabGuid == kitchen.GuidOf(Props + path)).ToList();

    private IEnumerable<string> SavedNames() =>
        System.ExportJSON()["items"].Children.Select(r => IEntity.ChangeObjectName(r["name"].Value));

    // ---- merges --------------------------------------------------------------------------------------------------------

    public static TheoryData<string, string, string> MergeRows() => new()
    {
        // the food let go, the food it is let go on, what they make; the rows go either way round
        { "food/bread", "food/cheese", "dishes/sandwich" },
        { "drinks/milk", "food/banana", "drinks/smoothie" },
        { "food/flour", "food/egg", "dishes/cake-batter" },
        { "food/tomato", "food/lettuce", "dishes/salad" },
        { "food/cheese", "food/tomato", "dishes/pizza" },
        { "food/strawberry", "drinks/milk", "drinks/milkshake" },
        { "food/flour", "food/apple", "dishes/pie" },
    };

    [Theory]
    [MemberData(nameof(MergeRows))]
    public void EachMergeRow_MakesItsProductWhereTheOtherFoodLay_WithABurstAndItsSound_AndThePairLeavesTheRoom(string dropped, string lying, string product)
    {
        var below = kitchen.Make(Props + lying, new Vector3(-4f, -8.4f, 0f));
        kitchen.Step(20);
        var place = below.Transform.Position;

        var top = kitchen.Make(Props + dropped, place + new Vector3(0.05f, 0.15f, 0f));

        var made = Assert.Single(Products(product));
        Assert.Equal(place, made.Transform.Position);
        var burst = made.SceneObject.GetComponentInChildren<ParticleSystem>()!;
        Assert.True(burst.IsPlaying);
        Assert.Equal(["sfx_merge"], kitchen.PlayingClips(burst.GetComponent<AudioSource>()));
        Assert.False(below.SceneObject.ActiveSelf);
        Assert.False(top.SceneObject.ActiveSelf);
        // Objects compare by depth: the registry is searched by reference.
        Assert.DoesNotContain(System.RegisteredObjects, o => ReferenceEquals(o, below) || ReferenceEquals(o, top));
        Assert.Equal(1, SavedNames().Count(n => n == IEntity.ChangeObjectName(made.Name)));
        Assert.DoesNotContain(kitchen.Host.Log.Entries, e => e.Level >= LogLevel.Warning);

        // The burst clears itself away; the product stays.
        kitchen.Step(120);
        Assert.True(burst == null);
        Assert.True(made.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void TheKitchensOwnFoods_MergeWhereTheyStand()
    {
        var bread = kitchen.Prop("bread");
        var cheese = kitchen.Prop("cheese");
        var place = cheese.Transform.Position;
        bread.Transform.Position = new Vector3(place.X + 0.05f, cheese.Bottom + 0.1f + (bread.Transform.Position.Y - bread.Bottom), bread.Transform.Position.Z);

        bread.OnReleased();

        Assert.Equal(place, Assert.Single(Products("dishes/sandwich")).Transform.Position);
        Assert.False(bread.SceneObject.ActiveSelf || cheese.SceneObject.ActiveSelf);
    }

    // ---- combinations -------------------------------------------------------------------------------------------------

    public static TheoryData<string, string, string, bool> ComboRows() => new()
    {
        // the food, the pan or pot on the worktop, what they make, and whether the tool is the one let go (onto the
        // food); food that cooks goes into a pan let go onto, so the fried egg is made with the pan let go onto the egg
        { "food/egg", "kitchenware/pan", "dishes/fried-egg", true },
        { "food/carrot", "kitchenware/pot", "dishes/soup", false },
        { "food/carrot", "kitchenware/pot", "dishes/soup", true },
        { "food/potato", "kitchenware/pan", "dishes/fries", false },
        { "food/corn", "kitchenware/pan", "dishes/popcorn", false },
        { "dishes/cake-batter", "kitchenware/pan", "dishes/pancakes", false },
    };

    [Theory]
    [MemberData(nameof(ComboRows))]
    public void EachCombinationRow_TakesThePlaceOfWhatLayOnTheWorktop_AndBothGoIntoTheTrash(string food, string tool, string product, bool toolDropped)
    {
        var hob = kitchen.Clear("Worktop");
        var at = new Vector3((hob.Left + hob.Right) / 2f, hob.Bottom + 0.05f, 0f);
        var below = kitchen.Make(Props + (toolDropped ? food : tool), at);
        kitchen.Step(20);
        Assert.Same(hob, below.Parent);
        var local = below.Transform.LocalPosition;

        kitchen.ClearHeard();
        var top = kitchen.Make(Props + (toolDropped ? tool : food), below.Transform.Position + new Vector3(0.05f, 0.12f, 0f));

        var made = Assert.Single(Products(product));
        Assert.Same(hob, made.Parent);
        Assert.Equal(local, made.Transform.LocalPosition);
        // The dish is kept with the counter, whose worktop it stands on.
        Assert.Contains(kitchen.GuidOf(Props + product), System.gameplay.SceneItemsToJSON()["Counter"].ToString());
        kitchen.Step();
        Assert.Equal(["sfx_combine"], kitchen.Heard);
        // The trash lets both animate away by themselves, so it keeps neither.
        Assert.True(kitchen.StepUntil(() => below == null && top == null, 180));
        Assert.Empty(System.Trash!.list);
        Assert.DoesNotContain(kitchen.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void FlourAndEggMakeBatter_AndTheBatterInThePanMakesPancakes()
    {
        var hob = kitchen.Clear("Worktop");
        var pan = kitchen.Make(Props + "kitchenware/pan", new Vector3((hob.Left + hob.Right) / 2f, hob.Bottom + 0.05f, 0f));
        var egg = kitchen.Make(Props + "food/egg", new Vector3(-4f, -8.4f, 0f));
        kitchen.Step(20);
        kitchen.Make(Props + "food/flour", egg.Transform.Position + new Vector3(0f, 0.15f, 0f));
        var batter = Assert.Single(Products("dishes/cake-batter"));
        kitchen.Step(20);

        batter.Transform.Position = pan.Transform.Position + new Vector3(0f, 0.12f, 0f);
        batter.OnReleased();

        Assert.Same(hob, Assert.Single(Products("dishes/pancakes")).Parent);
        Assert.True(kitchen.StepUntil(() => batter == null && pan == null, 180));
    }

    // ---- hover ---------------------------------------------------------------------------------------------------------

    [Fact]
    public void AFoodHeldOverThePanOnTheStove_Sizzles_AndTheHoverEndsWhenItIsTakenAway()
    {
        var burner = System.RegisteredEntities.Single(e => e.Name == "BurnerLeft");
        var pan = kitchen.Make(Props + "kitchenware/pan", burner.Transform.Position + new Vector3(0.16f, 0.05f, 0f));
        kitchen.Step(30);
        Assert.Same(burner, pan.Parent);
        var potato = (IOHover)kitchen.Make(Props + "food/potato", new Vector3(pan.Transform.Position.X, -8.6f, 0f));
        kitchen.Step(20);
        kitchen.PanTo((pan.Transform.Position.X + potato.Transform.Position.X) / 2f);
        kitchen.ClearHeard();

        kitchen.Hold(potato, new Vector2(pan.Transform.Position.X - 0.16f, pan.Bottom + 0.1f));

        Assert.Same(pan, potato.HoverInteractor);
        // One sizzle as it comes over the pan, however long it stays there.
        Assert.Equal(["sfx_hover_sizzle"], kitchen.Heard);

        // Up over the empty wall: the hover ends there, and the potato is let go away from the pan.
        kitchen.MoveHeld(potato, new Vector2(pan.Transform.Position.X + 4f, pan.Top + 2.5f));
        Assert.Null(potato.HoverInteractor);
        kitchen.Release();
        kitchen.Step(120);
        Assert.True(potato.SceneObject.ActiveInHierarchy);
        Assert.True(pan.SceneObject.ActiveInHierarchy);
        Assert.Null(potato.HoverInteractor);
        Assert.DoesNotContain(kitchen.Host.Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void ADrinkHeldToSomeone_PlaysTheDrinkSound_AndNothingElseDrinks()
    {
        var milk = (IOHover)kitchen.Make(Props + "drinks/milk", new Vector3(-3f, -8.8f, 0f));
        var someone = kitchen.Spawn(ID.CHARACTER, new Vector3(-1f, -8f, 0f));
        var plate = kitchen.Make(Props + "kitchenware/plate", new Vector3(-5f, -8.6f, 0f));
        kitchen.Step(20);
        kitchen.PanTo(-3f);
        kitchen.ClearHeard();

        kitchen.Hold(milk, new Vector2(plate.Transform.Position.X, plate.Bottom + 0.05f));
        Assert.Null(milk.HoverInteractor);

        kitchen.MoveHeld(milk, new Vector2(someone.Transform.Position.X, someone.Bottom + 0.2f));
        Assert.Same(someone, milk.HoverInteractor);
        Assert.Equal(["sfx_drink"], kitchen.Heard);

        kitchen.MoveHeld(milk, new Vector2(-3f, -6f));
        Assert.Null(milk.HoverInteractor);
        kitchen.Release();
    }

    [Fact]
    public void TheMilkBottle_PoursIntoAGlass_WithItsPourSoundOnceAHover()
    {
        var glass = (IOGlass)kitchen.Make(Props + "kitchenware/glass", new Vector3(-1f, -8.6f, 0f));
        var milk = (IOBottle)kitchen.Make(Props + "drinks/milk-bottle", new Vector3(1f, -8.0f, 0f));
        kitchen.Step(30);
        kitchen.PanTo(0f);
        kitchen.ClearHeard();

        // The bottle turns about its neck: its neck held over the glass's middle.
        kitchen.HoldAt(milk, new Vector2(glass.Transform.Position.X, (glass.Top + glass.Bottom) / 2f));
        Assert.Same(glass, milk.HoverInteractor);
        Assert.True(kitchen.StepUntil(glass.IsCarrierFull, 300));

        Assert.Equal(milk.liquidColor, glass.GetLiquidColor());
        Assert.True(milk.GetFilledValue() < 1f && !milk.IsCarrierEmpty());
        // The effect player plays one sound at a time: the pour, played after the drink, is what is heard, once.
        Assert.Equal(["sfx_pour"], kitchen.Heard);
        kitchen.Release();
    }

    [Fact]
    public void AnEmptyPlateHeldUnderTheRunningTap_Foams()
    {
        var tap = System.RegisteredObjects.OfType<Roomcraft.Objects.Taps.IOWaterTap>().Single();
        tap.CurrentState = 1;
        tap.UpdateState();
        var plate = (IOPlate)kitchen.Make(Props + "kitchenware/plate", new Vector3(tap.Transform.Position.X + 1.5f, -8.6f, 0f));
        kitchen.Step(30);
        kitchen.PanTo(tap.Transform.Position.X);

        kitchen.Hold(plate, new Vector2((tap.Left + tap.Right) / 2f, (tap.Top + tap.Bottom) / 2f - plate.Height / 2f));

        Assert.Same(tap, plate.HoverInteractor);
        Assert.True(plate.foamEffect != null && plate.foamEffect.IsPlaying);
        kitchen.Release();
    }

    [Fact]
    public void EveryHoverTool_HasItsKindsInTheHoverTable_AndSoundsInTheSoundTable()
    {
        var hover = System.hoverDataScriptable!;
        var sounds = System.Audio!.soundDataScriptable!;
        Assert.All(hover.hoverData.SelectMany(h => h.interactorHoverData), row =>
            Assert.True(row.particleEffectPath == "none" || hover.GetParticleEffect(row.particleEffectPath) != null, row.particleEffectPath));
        var listed = hover.hoverData.SelectMany(h => h.interactorHoverData).Select(r => r.id).ToHashSet();

        var tools = kitchen.Templates().Select(t => (t, tool: t.Root.GetComponent<IOHover>())).Where(x => x.tool != null).ToList();
        Assert.Contains(tools, x => x.t.AssetPath == Props + "food/potato");
        Assert.Contains(tools, x => x.t.AssetPath == Props + "kitchenware/knife");
        foreach (var (template, tool) in tools)
        {
            // A tool reacts to the kinds of its entry; a tool without one is something other tools react to.
            bool reacts = hover.GetInteractorsID(tool!.entityID).Count > 0;
            Assert.True(reacts || listed.Contains(tool.entityID), $"{template.AssetPath} ({tool.entityID}) is in no entry of the hover table");
            var actions = template.Root.GetComponentsInChildren<SoundHoverAction>(true);
            Assert.True(!reacts || actions.Length > 0, $"{template.AssetPath} reacts without a sound");
            Assert.All(actions.SelectMany(a => a.hoverSounds), name => Assert.NotEqual("", sounds.GetSoundPath(name)));
        }
    }

    // ---- the sound table -----------------------------------------------------------------------------------------------

    [Fact]
    public void EveryNameTheGamePlays_HasAClipOfItsOwnInTheSoundTable()
    {
        var sound = System.Audio!;
        var table = sound.soundDataScriptable!;
        var keys = table.soundData.Select(r => r.clipName).ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());

        var played = new HashSet<string>(StringComparer.Ordinal);
        var probe = new SceneObject("probe");
        var plain = probe.AddComponent<IOSimple>();
        played.Add(plain.pickSound);
        played.Add(plain.dropSound);
        played.UnionWith(probe.AddComponent<SoundHoverAction>().hoverSounds);
        played.Add(probe.AddComponent<Roomcraft.RoomCreator.IETrash>().trashVisibleSound);
        played.Add(System.ComboSystem!.combineSound);
        foreach (var template in kitchen.Templates())
        {
            foreach (var o in template.Root.GetComponentsInChildren<IObject>(true)) played.UnionWith([o.pickSound, o.dropSound]);
            foreach (var a in template.Root.GetComponentsInChildren<SoundHoverAction>(true)) played.UnionWith(a.hoverSounds);
            foreach (var b in template.Root.GetComponentsInChildren<IEBed>(true)) played.Add(b.CharSleepSound);
            foreach (var l in template.Root.GetComponentsInChildren<IOLiquidFiller>(true)) played.UnionWith([l.pourSound, l.drinkSound]);
            foreach (var m in template.Root.GetComponentsInChildren<SimplePetMouth>(true)) played.Add(m.eatingAudio);
            foreach (var t in template.Root.GetComponentsInChildren<IOSimpleTap>(true)) played.UnionWith(t.tapSounds?.Select(s => s.Key) ?? []);
            foreach (var d in template.Root.GetComponentsInChildren<IOAnimatedDoor>(true)) played.UnionWith([d.openDoorSound, d.closeDoorSound, d.DefaultOpen, d.DefaultClose]);
        }
        played.Remove("");
        Assert.Contains("sfx_hover_sizzle", played);
        Assert.Contains("sfx_water running", played);
        Assert.Contains("sfx_fridge open", played);
        Assert.Contains("sfx_pour", played);
        Assert.Contains("sfx_munch", played);
        Assert.Contains("sfx_oven open", played);
        Assert.All(played, name => Assert.Contains(name, keys));

        // Each name its own clip: no two rows name the same file, and no two files sound the same.
        var clips = keys.Select(k => (key: k, clip: sound.GetAudioClip(k))).ToList();
        Assert.All(clips, c => Assert.True(c.clip != null, $"'{c.key}' has no clip"));
        Assert.Empty(table.soundData.GroupBy(r => r.clipPath).Where(g => g.Count() > 1).Select(g => string.Join(", ", g.Select(r => r.clipName))));
        var same = clips.GroupBy(c => Fingerprint(c.clip!)).Where(g => g.Count() > 1).Select(g => string.Join(" = ", g.Select(c => c.key)));
        Assert.Empty(same);
    }

    private static string Fingerprint(AudioClip clip)
    {
        var bytes = new byte[clip.Samples.Length * sizeof(float)];
        Buffer.BlockCopy(clip.Samples, 0, bytes, 0, bytes.Length);
        return Convert.ToHexString(global::System.Security.Cryptography.SHA256.HashData(bytes));
    }
}

/// <summary>The game booted headless and the kitchen opened from the home screen, in play mode, with a finger.</summary>
internal sealed class Kitchen : IDisposable
{
    public const string Scene = "Kitchen_Mrg";

    private Vector2 finger;

    public Kitchen()
    {
        Host = new HeadlessHost();
        new RoomcraftBoot().Boot(Host.Engine, new LaunchOptions());
        if (!StepUntil(() => Arrived("HomeScreen"))) throw new InvalidOperationException("The home screen did not open.");
        var button = SceneObject.FindObjectOfType<HomeScreenMenu>()!.buttons.First(b => b.Name == Scene);
        var corners = new Vector3[4];
        button.GetComponent<RectTransform>()!.GetWorldCorners(corners);
        Host.Tap(new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f));
        if (!StepUntil(() => Arrived(Scene))) throw new InvalidOperationException("The kitchen did not open.");
        System = SceneBuilder.Instance!.sceneDelegate.iSystem!;
        if (!StepUntil(() => System.IsPlayMode)) throw new InvalidOperationException("The kitchen is not in play mode.");
        Step(60);
        Host.Log.Clear();
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    public InteractiveSystem System { get; }

    public AssetPacks Packs => Engine.Service<AssetPacks>();

    private bool Arrived(string name) =>
        Engine.Scenes.ActiveScene.Name == name && SceneBuilder.Instance is { currentConfigData: not null, currGO: null };

    /// <summary>The clips the game's effect player started since the last <see cref="ClearHeard"/>, in order.</summary>
    public List<string> Heard { get; } = new();

    private readonly HashSet<int> heardVoices = new();

    public void ClearHeard() => Heard.Clear();

    /// <summary>Steps frames, noting each clip the effect player starts.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Host.Step();
            var player = System?.Audio?.audioPlayer;
            foreach (var v in Engine.Service<AudioService>().Voices)
                if (v.Source == player && heardVoices.Add(v.Id)) Heard.Add(v.Clip.Name);
        }
    }

    public bool StepUntil(Func<bool> done, int maxFrames = 1200)
    {
        for (int i = 0; i < maxFrames && !done(); i++) Step();
        return done();
    }

    public string GuidOf(string templatePath) =>
        Packs.Load<Template>(templatePath)?.Guid ?? throw new InvalidOperationException($"No template {templatePath}.");

    /// <summary>Every template of the packs the game ships (the test packs beside them are left out).</summary>
    public IEnumerable<Template> Templates()
    {
        var shipped = AssetLoader.instance!.requiredAssetBundles.Select(Path.GetFileNameWithoutExtension).ToHashSet();
        return Packs.Opened.Where(p => shipped.Contains(p.Name))
            .SelectMany(p => p.Catalogue.Where(a => a.Kind == AssetKinds.Template).Select(a => p.Load<Template>(a.Path)!));
    }

    /// <summary>The registered object of that name.</summary>
    public IObject Prop(string name) =>
        System.RegisteredObjects.FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"No prop '{name}' in the kitchen.");

    /// <summary>An object made from its template as the room makes saved ones, and dropped where it is made.</summary>
    public IObject Make(string templatePath, Vector3 position)
    {
        var record = new JSONObject { ["guid"] = GuidOf(templatePath), ["pos"] = JSONNode.FromVector3(position) };
        return System.GenerateIObject(record) ?? throw new InvalidOperationException($"{templatePath} was not made.");
    }

    /// <summary>An entity of the kind with a 1 × 1.5 box standing at <paramref name="position"/> (its middle).</summary>
    public ProbeEntity Spawn(int kind, Vector3 position)
    {
        var o = new SceneObject("someone");
        o.Transform.SetParent(System.Transform, keepWorld: false);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider2D>().Size = new Vector2(1f, 1.5f);
        var entity = o.AddComponent<ProbeEntity>();
        entity.kind = kind;
        entity.SetISystem(System);
        return entity;
    }

    /// <summary>The surface of that name with the room's own things taken off it.</summary>
    public IEGroundSurface Clear(string surface)
    {
        var found = System.RegisteredEntities.OfType<IEGroundSurface>().Single(s => s.Name == surface);
        foreach (var o in System.RegisteredObjects.Where(o => o.Parent == found).ToList()) o.SceneObject.SetActive(false);
        return found;
    }

    /// <summary>The names of the clips sounding now (from <paramref name="source"/> only, when given).</summary>
    public List<string> PlayingClips(AudioSource? source = null) =>
        Engine.Service<AudioService>().Voices.Where(v => !v.Ended && (source == null || v.Source == source)).Select(v => v.Clip.Name).ToList();

    private Vector2 Screen(Vector2 world)
    {
        var s = System.Camera!.WorldToScreenPoint(new Vector3(world, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Drags the empty wall until the camera is centred on <paramref name="x"/> (as near as its limits let it).</summary>
    public void PanTo(float x)
    {
        var camera = System.Camera!;
        var scroller = System.ScrollingListner!;
        x = Math.Clamp(x, scroller.LeftLimit, scroller.RightLimit);
        var start = new Vector2(960f, 130f);
        float pixels = (x - camera.Transform.Position.X) * 1080f / 10f;
        Host.PointerDown(0, start);
        Step();
        for (int i = 1; i <= 10; i++)
        {
            Host.PointerMove(0, start - new Vector2(pixels * i / 10f, 0f));
            Step();
        }
        Step(12);
        Host.PointerUp(0, start - new Vector2(pixels, 0f));
        Step(5);
    }

    /// <summary>
    /// Presses the object's middle and drags it until its lower edge is at <paramref name="bottom"/> (it rises above
    /// the finger after a short hold), without letting go.
    /// </summary>
    public void Hold(IObject o, Vector2 bottom)
    {
        finger = new Vector2(o.Transform.Position.X, (o.Top + o.Bottom) / 2f);
        Host.PointerDown(0, Screen(finger));
        Step(40);
        MoveHeld(o, bottom);
    }

    /// <summary>Moves the held object's lower edge (its middle in x) to <paramref name="bottom"/>, and waits there.</summary>
    public void MoveHeld(IObject o, Vector2 bottom)
    {
        var to = finger + bottom - new Vector2(o.Transform.Position.X, o.Bottom);
        var from = finger;
        for (int i = 1; i <= 20; i++)
        {
            finger = Vector2.Lerp(from, to, i / 20f);
            Host.PointerMove(0, Screen(finger));
            Step();
        }
        Step(30);
        // The object trails the finger: a last correction puts it where it was meant to be.
        var miss = bottom - new Vector2(o.Transform.Position.X, o.Bottom);
        finger += miss;
        Host.PointerMove(0, Screen(finger));
        Step(30);
    }

    /// <summary>Presses the object's middle and drags until its origin is at <paramref name="origin"/>, without letting go.</summary>
    public void HoldAt(IObject o, Vector2 origin)
    {
        finger = new Vector2(o.Transform.Position.X, (o.Top + o.Bottom) / 2f);
        Host.PointerDown(0, Screen(finger));
        Step(20);
        for (int pass = 0; pass < 3; pass++)
        {
            var from = finger;
            var to = finger + origin - new Vector2(o.Transform.Position.X, o.Transform.Position.Y);
            for (int i = 1; i <= 10; i++)
            {
                finger = Vector2.Lerp(from, to, i / 10f);
                Host.PointerMove(0, Screen(finger));
                Step();
            }
            Step(20);
        }
    }

    public void Release()
    {
        Host.PointerUp(0, Screen(finger));
        Step();
    }

    public void Dispose() => Host.Dispose();
}
