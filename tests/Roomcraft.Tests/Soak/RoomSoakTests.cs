using System.Diagnostics;
using System.Globalization;
using Xunit.Abstractions;

namespace Roomcraft.Tests.Soak;

/// <summary>
/// Random play in each Marigolds room, the playground, the party house and the garden, on the whole app: drags from whatever the room shows to anywhere, taps, camera
/// pans, waits, pauses of the app (some with an object in the finger), and now and then back to the home screen and
/// into the room again. After every gesture nothing has failed and no object is lost; after every return, and at the
/// end, the room comes back with the same objects and the rebuilt room saves the document it was rebuilt from (after
/// at most one settling return: see <see cref="RoomSoakDriver.ReEnter"/>).
/// </summary>
/// <remarks>
/// The seed and the number of gestures come from <see cref="SeedVariable"/> and <see cref="GesturesVariable"/> when
/// set, so that a failure (its message names the seed) can be played again, and a longer run made by hand. Gestures
/// last 14 frames on average (a return some 400): 20,000 of them take about 45 s a room on the headless engine. Each
/// room plays for at most <see cref="BudgetVariable"/> seconds. The soaks are the test category "Soak": the quick loop
/// leaves them out with <c>--filter "Category!=Soak"</c>; CI runs them all.
/// </remarks>
[Trait("Category", "Soak")]
public sealed class RoomSoakTests(ITestOutputHelper output)
{
    public const string SeedVariable = "ROOMCRAFT_SOAK_SEED";
    public const string GesturesVariable = "ROOMCRAFT_SOAK_GESTURES";
    public const string BudgetVariable = "ROOMCRAFT_SOAK_SECONDS";

    private const int DefaultSeed = 20261226;
    private const int DefaultGestures = 20_000;

    /// <summary>
    /// Seconds a room may play before its soak stops early (and still checks the room's return). A slow machine so
    /// plays fewer gestures instead of pushing the whole run past its time; the output says how many it played.
    /// </summary>
    private const int DefaultBudgetSeconds = 240;

    public static TheoryData<string> Rooms => new(["Kitchen_Mrg", "Bedroom_Mrg", "Hall_Mrg", "PlayGround", "BirthdayParty", "Garden"]);

    [Theory]
    [MemberData(nameof(Rooms))]
    public void RandomPlay_LosesNothing_FailsNowhere_AndTheRoomComesBackAsSaved(string room)
    {
        int seed = Setting(SeedVariable, DefaultSeed);
        int gestures = Setting(GesturesVariable, DefaultGestures);
        var budget = TimeSpan.FromSeconds(Setting(BudgetVariable, DefaultBudgetSeconds));
        var clock = Stopwatch.StartNew();
        using var soak = new RoomSoakDriver(room, seed);
        try
        {
            while (soak.Gestures < gestures && clock.Elapsed < budget) soak.PlayOne();
            soak.ReEnter();
        }
        catch (SoakFailure)
        {
            throw;
        }
        catch (Exception ex)
        {
            throw soak.Fail($"{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
        }
        if (soak.Gestures < gestures) output.WriteLine($"{room}: the time budget of {budget.TotalSeconds:0} s ran out after {soak.Gestures} of {gestures} gestures.");
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{room}: seed {seed}, {soak.Gestures} gestures ({soak.Grabs} took an object), {soak.ReEntries} returns ({soak.Settled} settled), {soak.Consumed} objects consumed by rules, {soak.Host.Engine.Time.FrameCount} frames in {clock.Elapsed.TotalSeconds:0.0} s"));
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) ? value : fallback;
}
