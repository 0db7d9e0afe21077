using System.Numerics;
using System.Reflection;

namespace Roomcraft.Engine.Tests.TwinA
{
    public sealed class Twin : Component
    {
    }
}

namespace Roomcraft.Engine.Tests.TwinB
{
    public sealed class Twin : Component
    {
    }
}

namespace Roomcraft.Engine.Tests
{
    /// <summary>Assets by GUID for documents read and written without a pack.</summary>
    internal sealed class TableResolver : IAssetResolver
    {
        private readonly Dictionary<string, EngineObject> byGuid = new();

        public TableResolver Add(string guid, EngineObject asset)
        {
            byGuid[guid] = asset;
            return this;
        }

        public AssetLookup Resolve(string reference, Type type) =>
            byGuid.TryGetValue(reference, out var a) ? new AssetLookup(a, reference, null) : AssetLookup.Missing($"no asset with GUID {reference}");

        public string? GuidOf(EngineObject asset) => byGuid.FirstOrDefault(p => ReferenceEquals(p.Value, asset)).Key;
    }

    public sealed class SerializationTests
    {
        private const string SpriteGuid = "11111111111111111111111111111111";
        private const string SettingsGuid = "22222222222222222222222222222222";
        private const string SoundGuid = "33333333333333333333333333333333";
        private const string NoteGuid = "44444444444444444444444444444444";
        private const string TemplateGuid = "55555555555555555555555555555555";

        private static readonly Lazy<(SceneObject Original, SceneObject Read, JSONObject Doc, TableResolver Assets)> RoundTrip = new(MakeRoundTrip);

        private static (SceneObject, SceneObject, JSONObject, TableResolver) MakeRoundTrip()
        {
            var sprite = Sprite.Create(new Texture2D(8, 8));
            var spawnRoot = SceneObject.CreateDormant("Spawn");
            var assets = new TableResolver()
                .Add(SpriteGuid, sprite)
                .Add(SettingsGuid, new FixtureSettings { speed = 3 })
                .Add(SoundGuid, new AudioClip("beep", new float[10], 1, 44100))
                .Add(NoteGuid, new TextAsset("note", "hi"))
                .Add(TemplateGuid, new Template(spawnRoot, TemplateGuid, "templates/spawn"));

            var root = SceneObject.CreateDormant("Root");
            var arm = SceneObject.CreateDormant("Arm");
            var hand = SceneObject.CreateDormant("Hand");
            arm.Transform.AddChildSilently(hand.Transform);
            root.Transform.AddChildSilently(arm.Transform);
            var renderer = arm.AddComponent<SpriteRenderer>();
            renderer.Sprite = sprite;
            var h = root.AddComponent<FixtureHolder>();
            h.number = -12;
            h.big = 1L << 40;
            h.small = -300;
            h.tiny = 200;
            h.unsigned = 4_000_000_000;
            h.ratio = 0.1f;
            h.precise = Math.PI;
            h.flag = true;
            h.text = "Ünïcode \"quoted\"\n";
            h.missing = null;
            h.letter = 'z';
            h.mode = FixtureMode.Bouncy;
            h.flags = FixtureFlags.Red | FixtureFlags.Soft;
            h.v2 = new Vector2(1.5f, -2);
            h.v3 = new Vector3(1, 2, 3);
            h.v4 = new Vector4(4, 3, 2, 1);
            h.rotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
            h.tint = new Color(0.2f, 0.4f, 0.6f, 0.8f);
            h.area = new Rect(1, 2, 30, 40);
            h.names = ["a", "b"];
            h.values = [3, 1, 2];
            h.points = [Vector3.One, Vector3.UnitZ];
            h.record = new FixtureRecord { label = "outer", count = 2, offset = new Vector2(5, 6), numbers = [9], inner = new FixtureRecord { label = "inner" } };
            h.records = [new FixtureRecord { label = "first" }, new FixtureRecord { label = "second", count = 1 }];
            h.pair = new FixturePair { weight = 0.5f, target = hand };
            h.maybe = 17;
            h.child = arm;
            h.childRenderer = renderer;
            h.hand = hand.Transform;
            h.self = h;
            h.group = [root, hand];
            h.sprite = sprite;
            h.settings = (FixtureSettings)assets.Resolve(SettingsGuid, typeof(FixtureSettings)).Asset!;
            h.sound = (AudioClip)assets.Resolve(SoundGuid, typeof(AudioClip)).Asset!;
            h.note = (TextAsset)assets.Resolve(NoteGuid, typeof(TextAsset)).Asset!;
            h.spawn = spawnRoot;
            h.Secret = 99;
            h.notStored = 1;
            h.Runtime = 1;
            h.Enabled = false;

            var doc = SceneObjectDocument.Write(root, new WriteContext(assets));
            var text = doc.ToString(2);
            var ctx = new ReadContext("round trip", assets, strict: true);
            var read = SceneObjectDocument.Read(JSONNode.Parse(text), ctx)!;
            Assert.Empty(ctx.Problems);
            return (root, read, doc, assets);
        }

        public static TheoryData<string> HolderFields()
        {
            var data = new TheoryData<string>();
            foreach (var f in AuthoredFields.Of(typeof(FixtureHolder))) data.Add(f.Name);
            return data;
        }

        [Theory]
        [MemberData(nameof(HolderFields))]
        public void EveryAuthoredFieldSurvivesARoundTrip(string field)
        {
            var (original, read, doc, assets) = RoundTrip.Value;
            var f = AuthoredFields.Of(typeof(FixtureHolder)).Single(x => x.Name == field);
            var ctxA = new WriteContext(assets) { Root = original };
            var ctxB = new WriteContext(assets) { Root = read };
            var before = FieldCodec.Write(f.GetValue(original.GetComponent<FixtureHolder>()), f.FieldType, ctxA).ToString();
            var after = FieldCodec.Write(f.GetValue(read.GetComponent<FixtureHolder>()), f.FieldType, ctxB).ToString();
            Assert.Equal(before, after);
            // Fields are stored by name.
            Assert.True(doc["components"][0]["fields"].HasKey(field), $"{field} is not in the document");
        }

        [Fact]
        public void RoundTripKeepsTheTree_AndPointsReferencesIntoTheNewTree()
        {
            var (_, read, doc, _) = RoundTrip.Value;
            var h = read.GetComponent<FixtureHolder>()!;
            var arm = read.Transform.Find("Arm")!.SceneObject;
            var hand = read.Transform.Find("Arm/Hand")!;
            Assert.Same(arm, h.child);
            Assert.Same(arm.GetComponent<SpriteRenderer>(), h.childRenderer);
            Assert.Same(hand, h.hand);
            Assert.Same(h, h.self);
            Assert.Same(hand.SceneObject, h.pair.target);
            Assert.Equal([read, hand.SceneObject], h.group);
            Assert.Equal("Spawn", h.spawn!.Name);
            Assert.Equal(3f, h.settings!.speed);
            Assert.Equal("Bouncy", doc["components"][0]["fields"]["mode"].Value);
            Assert.Equal("Red, Soft", doc["components"][0]["fields"]["flags"].Value);
            Assert.Equal(SpriteGuid, doc["components"][0]["fields"]["sprite"].Value);
            Assert.Equal("Arm/Hand", doc["components"][0]["fields"]["hand"]["ref"].Value);
            Assert.False(h.Enabled);
            Assert.Equal(99, h.Secret);
            Assert.Equal(5, h.notStored);
            Assert.Equal(0, h.Runtime);
        }

        [Fact]
        public void ObjectProperties_AndChildrenRoundTrip()
        {
            var root = SceneObject.CreateDormant("Root");
            root.SetActive(false);
            root.LayerName = "UI";
            root.Tag = "Player";
            root.Transform.LocalPosition = new Vector3(1, 2, 3);
            root.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
            root.Transform.LocalScale = new Vector3(-1, 2, 1);
            var a = SceneObject.CreateDormant("A");
            var b = SceneObject.CreateDormant("B");
            root.Transform.AddChildSilently(a.Transform);
            root.Transform.AddChildSilently(b.Transform);
            a.AddComponent<SpriteRenderer>();
            a.AddComponent<SpriteRenderer>();

            var read = SceneObjectDocument.Read(JSONNode.Parse(SceneObjectDocument.Write(root, new WriteContext()).ToString()), new ReadContext("t", strict: true))!;

            Assert.False(read.ActiveSelf);
            Assert.Equal("UI", read.LayerName);
            Assert.Equal("Player", read.Tag);
            Assert.Equal(root.Transform.LocalPosition, read.Transform.LocalPosition);
            Assert.Equal(root.Transform.LocalRotation, read.Transform.LocalRotation);
            Assert.Equal(root.Transform.LocalScale, read.Transform.LocalScale);
            Assert.Equal(["A", "B"], read.Transform.Children.Select(c => c.SceneObject.Name));
            Assert.Equal(2, read.Transform.GetChild(0).SceneObject.GetComponents<SpriteRenderer>().Length);
            Assert.True(read.IsDormant);
        }

        [Fact]
        public void TheSecondComponentOfATypeIsReferencedByIndex()
        {
            var root = SceneObject.CreateDormant("Root");
            root.AddComponent<SpriteRenderer>();
            var second = root.AddComponent<SpriteRenderer>();
            var h = root.AddComponent<FixtureHolder>();
            h.childRenderer = second;
            var doc = SceneObjectDocument.Write(root, new WriteContext());
            Assert.Equal(1, doc["components"][2]["fields"]["childRenderer"]["index"].AsInt);
            var read = SceneObjectDocument.Read(doc, new ReadContext("t", strict: true))!;
            Assert.Same(read.GetComponents<SpriteRenderer>()[1], read.GetComponent<FixtureHolder>()!.childRenderer);
        }

        [Fact]
        public void AReferenceToAnObjectOutsideTheTreeThatIsNoAssetIsWrittenAsNullWithAWarning()
        {
            var root = SceneObject.CreateDormant("Root");
            var h = root.AddComponent<FixtureHolder>();
            h.outside = SceneObject.CreateDormant("Elsewhere");
            var ctx = new WriteContext();
            var doc = SceneObjectDocument.Write(root, ctx);
            Assert.True(doc["components"][0]["fields"]["outside"].IsNull);
            Assert.Contains(ctx.Problems, p => p.Field.EndsWith("outside", StringComparison.Ordinal));
        }

        [Theory]
        [InlineData("""{ "number": "seven" }""", "Root.FixtureHolder.number", "expected a number but found the string \"seven\"")]
        [InlineData("""{ "number": 1.5 }""", "Root.FixtureHolder.number", "expected a whole number")]
        [InlineData("""{ "tiny": 300 }""", "Root.FixtureHolder.tiny", "out of range for Byte")]
        [InlineData("""{ "flag": 1 }""", "Root.FixtureHolder.flag", "expected a boolean")]
        [InlineData("""{ "mode": "Sideways" }""", "Root.FixtureHolder.mode", "expected one of Slow, Fast, Bouncy")]
        [InlineData("""{ "mode": 1 }""", "Root.FixtureHolder.mode", "expected one of Slow, Fast, Bouncy")]
        [InlineData("""{ "v3": [1] }""", "Root.FixtureHolder.v3", "expected a list of 2 to 3 numbers")]
        [InlineData("""{ "tint": "#12" }""", "Root.FixtureHolder.tint", "expected a colour")]
        [InlineData("""{ "values": [1, "x"] }""", "Root.FixtureHolder.values[1]", "expected a number")]
        [InlineData("""{ "record": { "label": "a", "colour": 1 } }""", "Root.FixtureHolder.record.colour", "unknown field of FixtureRecord")]
        [InlineData("""{ "speling": 1 }""", "Root.FixtureHolder.speling", "unknown field of FixtureHolder")]
        [InlineData("""{ "notStored": 1 }""", "Root.FixtureHolder.notStored", "unknown field of FixtureHolder")]
        [InlineData("""{ "child": { "ref": "Nobody" } }""", "Root.FixtureHolder.child", "no child 'Nobody' in the tree")]
        [InlineData("""{ "childRenderer": { "ref": "", "component": "SpriteRenderer" } }""", "Root.FixtureHolder.childRenderer", "has no SpriteRenderer number 0")]
        [InlineData("""{ "sprite": "99999999999999999999999999999999" }""", "Root.FixtureHolder.sprite", "no asset with GUID")]
        [InlineData("""{ "sprite": { "guid": 1 } }""", "Root.FixtureHolder.sprite", "expected an asset reference")]
        [InlineData("""{ "outside": { "ref": "", "extra": 1 } }""", "Root.FixtureHolder.outside.extra", "unknown key of a reference")]
        public void AValueThatDoesNotFitItsFieldIsAProblemWithTheFieldNamed(string fields, string field, string message)
        {
            var doc = JSONNode.Parse($$"""{ "name": "Root", "components": [{ "type": "FixtureHolder", "fields": {{fields}} }] }""");
            var ctx = new ReadContext("doc.json", new TableResolver(), strict: true);
            SceneObjectDocument.Read(doc, ctx);
            var p = Assert.Single(ctx.Problems);
            Assert.Equal("doc.json", p.Document);
            Assert.Equal(field, p.Field);
            Assert.Contains(message, p.Message);
        }

        [Theory]
        [InlineData("""{ "name": "Root", "colour": "red" }""", "Root.colour", "unknown key of a scene object")]
        [InlineData("""{ "name": "Root", "components": [{ "type": "NoSuchThing" }] }""", "Root.components[0].type", "unknown component type 'NoSuchThing'")]
        [InlineData("""{ "name": "Root", "components": [{ "type": "Twin" }] }""", "Root.components[0].type", "ambiguous: write one of Roomcraft.Engine.Tests.TwinA.Twin, Roomcraft.Engine.Tests.TwinB.Twin")]
        [InlineData("""{ "name": "Root", "components": [{ "type": "Transform" }] }""", "Root.components[0].type", "given by position")]
        [InlineData("""{ "name": "Root", "components": [{ "type": "SpriteRenderer", "sprite": "x" }] }""", "Root.components[0].sprite", "fields go under")]
        [InlineData("""{ "name": "Root", "position": "here" }""", "Root.position", "expected a list of 2 to 3 numbers")]
        [InlineData("""{ "name": "Root", "children": [{ "name": "Kid", "active": "yes" }] }""", "Root/Kid.active", "expected a boolean")]
        public void StructuralMistakesNameTheObject_AndKey(string json, string field, string message)
        {
            var ctx = new ReadContext("doc.json", strict: true);
            SceneObjectDocument.Read(JSONNode.Parse(json), ctx);
            var p = Assert.Single(ctx.Problems);
            Assert.Equal(field, p.Field);
            Assert.Contains(message, p.Message);
        }

        [Fact]
        public void FullNamesResolveWhereShortNamesAreAmbiguous()
        {
            Assert.True(TypeRegistry.Components.TryResolve("Roomcraft.Engine.Tests.TwinB.Twin", out var t, out _));
            Assert.Equal(typeof(TwinB.Twin), t);
            Assert.Equal("Roomcraft.Engine.Tests.TwinA.Twin", TypeRegistry.Components.NameOf(typeof(TwinA.Twin)));
            Assert.Equal("SpriteRenderer", TypeRegistry.Components.NameOf(typeof(SpriteRenderer)));
        }

        [Fact]
        public void AtRunTimeABadFieldIsLogged_AndSkipped_AndTheRestIsRead()
        {
            var sink = new MemoryLogSink();
            var logger = new Logger();
            logger.AddSink(sink);
            using var scope = Log.Use(logger);
            var doc = JSONNode.Parse("""
                { "name": "Root", "components": [{ "type": "FixtureHolder", "fields": { "number": 3, "unknown": 1, "text": 5, "flag": true } }] }
                """);
            var ctx = new ReadContext("pack:templates/x", new TableResolver());
            var h = SceneObjectDocument.Read(doc, ctx)!.GetComponent<FixtureHolder>()!;
            Assert.Equal(3, h.number);
            Assert.True(h.flag);
            Assert.Equal("", h.text);
            Assert.Equal(2, ctx.Problems.Count);
            Assert.True(sink.Contains(LogLevel.Warning, "pack:templates/x: Root.FixtureHolder.unknown: unknown field of FixtureHolder"));
        }

        [Fact]
        public void ADataAssetRoundTripsWithItsTypeNamed()
        {
            var sprite = Sprite.Create(new Texture2D(4, 4));
            var assets = new TableResolver().Add(SpriteGuid, sprite);
            var original = new FixtureSettings { speed = 4.5f, mode = FixtureMode.Fast, sprite = sprite };
            var doc = DataAssetDocument.Write(original, new WriteContext(assets));
            Assert.Equal("FixtureSettings", doc["$type"].Value);
            var read = (FixtureSettings)DataAssetDocument.Read(JSONNode.Parse(doc.ToString()), new ReadContext("d", assets, strict: true))!;
            Assert.Equal(4.5f, read.speed);
            Assert.Equal(FixtureMode.Fast, read.mode);
            Assert.Same(sprite, read.sprite);
            Assert.Equal(1, read.loadedCalls);
        }
    }
}
