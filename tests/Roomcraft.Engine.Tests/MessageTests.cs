/*
 * Tests sending messages by method name to the behaviours of an object, up to its root and down
 * through its children. The constructor builds a small room in which the probes share one journal,
 * so an expected list states both who received a message and in what order. The probes combine
 * private, overloaded, virtual and inherited methods to exercise the lookup. Disabled and inactive
 * members of the tree must stay silent, and the harness log shows missing receivers and
 * exceptions.
 */
namespace Roomcraft.Engine.Tests;

public sealed class MessageTests : IDisposable
{
    /// <summary>
    /// Records the runtime type, so a line from a derived probe differs from one of the base even
    /// when both run the same inherited method.
    /// </summary>
    public class MessageProbe : Behaviour
    {
        public List<string> journal = new();

        protected void Note(string what) => journal.Add($"{Name}/{GetType().Name}.{what}");

        private void Ping() => Note("Ping");

        private void Take(int n) => Note($"Take(int {n})");

        /// <summary>
        /// Shares its name with the int version, so the lookup has to choose by the type of the
        /// argument.
        /// </summary>
        private void Take(string s) => Note($"Take(string {s})");

        protected virtual void Grow(float f) => Note(FormattableString.Invariant($"Grow({f})"));

        private void Boom() => throw new InvalidOperationException("boom");
    }

    public sealed class DerivedProbe : MessageProbe
    {
        /// <summary>
        /// The exclamation mark shows that the override ran; a lookup that bypassed virtual
        /// dispatch would log the plain form.
        /// </summary>
        protected override void Grow(float f) => Note(FormattableString.Invariant($"Grow!({f})"));
    }

    /// <summary>
    /// Unrelated to MessageProbe, and without Ping, Take or Grow, so those messages pass it by. Its
    /// Boom only records, which makes it the witness that others still receive a message after an
    /// exception.
    /// </summary>
    public class ProbeBase : Behaviour
    {
        public List<string> journal = new();

        private void Hidden() => journal.Add($"{Name}/{GetType().Name}.Hidden");

        private void Boom() => journal.Add($"{Name}/{GetType().Name}.Boom");
    }

    /// <summary>
    /// Declares nothing itself, so Hidden can be found only by searching the private methods of its
    /// base class.
    /// </summary>
    public sealed class PrivateHeir : ProbeBase
    {
    }

    private readonly AnimationHarness harness = new();
    private readonly List<string> journal = new();
    private readonly SceneObject room, shelf, cup, plate, lamp, rug;

    /// <summary>Room → Shelf → (Cup, Plate with a disabled probe), Room → Lamp (inactive), Room → Rug.</summary>
    public MessageTests()
    {
        // Creation order is part of the expectations: it sets the order of the children, and on
        // the cup the order of MessageProbe, DerivedProbe and PrivateHeir.
        room = Make("Room", null);
        shelf = Make("Shelf", room);
        cup = Make("Cup", shelf);
        Probe<DerivedProbe>(cup);
        Probe<PrivateHeir>(cup);
        plate = Make("Plate", shelf);
        // Only the behaviour is switched off while its object stays active; the lamp below is the
        // reverse case.
        plate.GetComponent<MessageProbe>()!.Enabled = false;
        lamp = Make("Lamp", room);
        lamp.SetActive(false);
        rug = Make("Rug", room);
    }

    /// <summary>
    /// A null parent leaves the object as a root, which is where upward messages end.
    /// </summary>
    private SceneObject Make(string name, SceneObject? parent)
    {
        var o = new SceneObject(name);
        if (parent != null) o.Transform.SetParent(parent.Transform, false);
        Probe<MessageProbe>(o);
        return o;
    }

    private void Probe<T>(SceneObject o) where T : Behaviour, new()
    {
        var p = o.AddComponent<T>();
        // The journal is declared separately in two unrelated base classes, so each needs its own
        // test to receive the common list.
        if (p is MessageProbe m) m.journal = journal;
        if (p is ProbeBase b) b.journal = journal;
    }

    public void Dispose() => harness.Dispose();

    private string[] Errors() => harness.Log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();

    /// <summary>
    /// Ping with 5 shows that a method without parameters still matches and the argument is
    /// dropped. Grow with the int 2 shows that a number is widened to the float parameter.
    /// </summary>
    [Theory]
    [InlineData("Ping", null, new[] { "Cup/MessageProbe.Ping", "Cup/DerivedProbe.Ping" })]
    [InlineData("Ping", 5, new[] { "Cup/MessageProbe.Ping", "Cup/DerivedProbe.Ping" })]
    [InlineData("Take", 3, new[] { "Cup/MessageProbe.Take(int 3)", "Cup/DerivedProbe.Take(int 3)" })]
    [InlineData("Take", "three", new[] { "Cup/MessageProbe.Take(string three)", "Cup/DerivedProbe.Take(string three)" })]
    [InlineData("Grow", 2.5f, new[] { "Cup/MessageProbe.Grow(2.5)", "Cup/DerivedProbe.Grow!(2.5)" })]
    [InlineData("Grow", 2, new[] { "Cup/MessageProbe.Grow(2)", "Cup/DerivedProbe.Grow!(2)" })]
    [InlineData("Hidden", null, new[] { "Cup/PrivateHeir.Hidden" })]
    public void SendMessage_CallsTheMatchingMethodOnEachBehaviourOfTheObject(string method, object? argument, string[] expected)
    {
        cup.SendMessage(method, argument);

        Assert.Equal(expected, journal);
        Assert.Empty(Errors());
    }

    [Fact]
    public void SendMessageUpwards_GoesFromTheObjectToTheRoot()
    {
        cup.GetComponent<PrivateHeir>()!.SendMessageUpwards("Ping");

        // The message goes to the behaviours on the sender's own object first, then to each
        // ancestor. The plate, lamp and rug are not on that path.
        Assert.Equal(["Cup/MessageProbe.Ping", "Cup/DerivedProbe.Ping", "Shelf/MessageProbe.Ping", "Room/MessageProbe.Ping"], journal);
    }

    [Fact]
    public void BroadcastMessage_GoesDepthFirst_SkippingInactiveObjectsAndDisabledBehaviours()
    {
        room.BroadcastMessage("Take", 1);

        // The cup comes before the rug because the shelf's whole subtree is finished before the
        // next child of the room. Plate and lamp are missing although both have a matching method.
        Assert.Equal([
            "Room/MessageProbe.Take(int 1)",
            "Shelf/MessageProbe.Take(int 1)",
            "Cup/MessageProbe.Take(int 1)",
            "Cup/DerivedProbe.Take(int 1)",
            "Rug/MessageProbe.Take(int 1)",
        ], journal);
    }

    /// <summary>
    /// The plate and the lamp do have a Ping method, but a disabled behaviour or an inactive object
    /// does not count as a receiver, so the error appears as if the method did not exist.
    /// </summary>
    [Theory]
    [InlineData("cup", "Nope", SendMessageOptions.RequireReceiver, true)]
    [InlineData("cup", "Nope", SendMessageOptions.DontRequireReceiver, false)]
    [InlineData("plate", "Ping", SendMessageOptions.RequireReceiver, true)]
    [InlineData("lamp", "Ping", SendMessageOptions.RequireReceiver, true)]
    [InlineData("rug", "Ping", SendMessageOptions.RequireReceiver, false)]
    public void AMessageNobodyTakes_IsLogged_WhenAReceiverIsRequired(string target, string method, SendMessageOptions options, bool logged)
    {
        // Attribute arguments must be constants, so the rows name the object and the switch looks
        // it up.
        var o = target switch { "cup" => cup, "plate" => plate, "lamp" => lamp, _ => rug };

        o.SendMessage(method, options);

        Assert.Equal(logged ? new[] { $"SendMessage {method} has no receiver!" } : [], Errors());
        Assert.Equal(target == "rug" ? new[] { "Rug/MessageProbe.Ping" } : [], journal);
    }

    [Fact]
    public void AReceiverThatThrows_IsLogged_AndTheOthersStillGetTheMessage()
    {
        cup.SendMessage("Boom");

        Assert.Equal(["Cup/PrivateHeir.Boom"], journal);
        var errors = Errors();
        // Two errors for three behaviours: the MessageProbe and the DerivedProbe both throw, and
        // the PrivateHeir after them still records its line.
        Assert.Equal(2, errors.Length);
        // Holds for the derived probe too, so the text names the class that declares the method
        // and not the runtime type.
        Assert.All(errors, e => Assert.Contains("MessageProbe.Boom on 'Cup' failed", e));
        // The lower-case word comes from the exception's message, which shows that the cause is
        // logged along with the method name.
        Assert.All(errors, e => Assert.Contains("boom", e));
    }
}
