/*
 * Runs a workshop through opening, crafting, leaving and stopping against a clock the tests move
 * themselves. Bench builds the page template, the workshop and a local character, and its Open
 * walks in, starts the interaction and selects the recipe. From there a test sets the server's
 * CraftAnswer if it needs a special reply, calls TryStartCraft, advances Now and steps the
 * workshop. Results are read from the server's recorded calls, the toasts and the workshop's own
 * state.
 */
using System.Numerics;
using Engine.Core;
using Game.Data;
using Game.Places.Workshops;

namespace Game.Tests.Places.Interaction;

/// <summary>The workshop's materials, its durations, one completion per craft (also after leaving the page) and its error flows.</summary>
public sealed class WorkshopTests
{
    private static readonly ResourceData_v2 Plank = new() { name = "plank", title = "plank_title" };
    private static readonly ResourceData_v2 Nail = new() { name = "nail", title = "nail_title" };
    private static readonly ResourceData_v2 Chair = new() { name = "chair", title = "chair_title", maxCap = 5 };

    private static CraftBuildData Recipe(int duration = 100) => new()
    {
        name = "Chair", title = "chair_build", duration = duration, energy = 3, product = Chair, productQuantity = 1,
        sourceMaterials = [new CraftBuildSource { resource = Plank, count = 5 }, new CraftBuildSource { resource = Nail, count = 2 }],
    };

    /// <summary>
    /// Owns one kit with one workshop and one recipe. Clock, energizing flag and backpack are
    /// passed to the workshop as delegates, so a test can change Now or Energizing after
    /// construction and the next read sees it.
    /// </summary>
    private sealed class Bench : IDisposable
    {
        public Bench(Dictionary<ResourceData_v2, int>? backpack = null)
        {
            Kit = new PlaceKit();
            var template = GameObject.NewTemplate("Workshop page");
            var page = template.AddComponent<UIWorkshopInteractive>();
            // Three rows for a recipe of two materials, which leaves one spare row that the page
            // has to hide.
            for (var i = 0; i < 3; i++)
            {
                var row = new GameObject("Material " + i);
                row.Transform.SetParent(template.Transform, false);
                page.items.Add(row.AddComponent<UIWorkshopItem>());
            }

            var recipeRow = new GameObject("#");
            recipeRow.Transform.SetParent(template.Transform, false);
            page.craftItemSource = recipeRow.AddComponent<UIWorkshopCraftItem>();
            var list = new GameObject("List");
            list.Transform.SetParent(template.Transform, false);
            page.itemsContainer = list.Transform;
            Workshop = Kit.Place<Workshop>("Carpentry", Vector3.Zero);
            Workshop.data = new WorkshopData { name = "Carpentry", builds = [Recipe()] };
            Workshop.pageUISource = page;
            Workshop.Server = Kit.Server;
            Workshop.Clock = () => Now;
            Workshop.EnergizingActive = () => Energizing;
            // Without a dictionary the backpack is empty, and a resource missing from it counts as
            // 0.
            var counts = backpack ?? new Dictionary<ResourceData_v2, int>();
            Workshop.BackpackCount = r => counts.GetValueOrDefault(r);
            (_, Body) = Kit.Person(local: true);
        }

        public PlaceKit Kit { get; }

        public Workshop Workshop { get; }

        public Engine.Physics.Collider Body { get; }

        public double Now { get; set; } = 1000;

        public bool Energizing { get; set; }

        /// <summary>
        /// The order matters: the body enters the trigger, the interaction opens the page, and only
        /// then are there rows to select. TryStartCraft takes no recipe, so the selection made here
        /// comes first.
        /// </summary>
        public UIWorkshopInteractive Open()
        {
            Workshop.OnTriggerEnter(Body);
            Workshop.BeginInteraction();
            var page = Assert.IsType<UIWorkshopInteractive>(Workshop.OpenedPage);
            page.Rows[0].Select();
            return page;
        }

        /// <summary>
        /// Counted anew from the call log at each read, so it can be compared before and after a
        /// step.
        /// </summary>
        public int Completions => Kit.Server.Calls.Count(c => c.StartsWith("complete", StringComparison.Ordinal));

        public void Dispose() => Kit.Dispose();
    }

    /// <summary>
    /// The recipe needs 5 planks and 2 nails. With 2 planks the shortage is 2 - 5 = -3, while 4
    /// nails are more than enough. The third row has no material and is switched off.
    /// </summary>
    [Fact]
    public void TwoOfFivePlanksShowMinusThreeAndTheMaterialsAreNotAll()
    {
        using var bench = new Bench(new() { [Plank] = 2, [Nail] = 4 });
        var page = bench.Open();

        Assert.False(bench.Workshop.HasAllMaterials());
        Assert.Equal("-3", page.items[0].DeficiencyShown);
        Assert.True(page.items[0].ShortageShown);
        Assert.False(page.items[1].ShortageShown);
        Assert.False(page.items[2].GameObject.ActiveSelf);
    }

    /// <summary>
    /// Before the craft the page shows an estimate: 100 normally, 100 * 0.6 = 60 while energizing.
    /// Once the server has answered, its duration counts unchanged, so the reduction must not be
    /// applied to it a second time.
    /// </summary>
    [Theory]
    [InlineData(false, 100f)]
    [InlineData(true, 60f)]
    public void TheEnergizingResourceShortensTheRecipeUntilTheServerGrantsItsOwnDuration(bool energizing, float shown)
    {
        using var bench = new Bench();
        bench.Energizing = energizing;
        bench.Open();
        Assert.Equal(shown, bench.Workshop.CurrentDuration, 3);

        bench.Kit.Server.CraftAnswer = () => new Game.Places.TimedWorkAnswer { duration = 100 };
        bench.Workshop.TryStartCraft(false);
        Assert.True(bench.Workshop.Crafting);
        Assert.Equal(100f, bench.Workshop.CurrentDuration, 3);
    }

    /// <summary>
    /// The backpack is empty here, yet the request still reaches the server: the answer, not the
    /// local count, decides whether a craft starts.
    /// </summary>
    [Fact]
    public void ACraftCompletesExactlyOnceWhenItsTimeIsUp()
    {
        using var bench = new Bench();
        bench.Open();
        bench.Workshop.TryStartCraft(false);
        bench.Workshop.TryStartCraft(false);
        // The trailing space in the prefix keeps out other calls whose names merely begin with the
        // same word.
        Assert.Single(bench.Kit.Server.Calls, c => c.StartsWith("craft ", StringComparison.Ordinal));

        // The time granted by the server lies between 9, which is too early, and 11. The recipe's
        // own 100 would not have run out by then, so the due time follows the answer.
        bench.Now += 9;
        bench.Workshop.Step();
        Assert.Equal(0, bench.Completions);

        bench.Now += 2;
        bench.Workshop.Step();
        // Stepping again, both at once and 50 later, must not report the same craft a second time.
        bench.Workshop.Step();
        bench.Now += 50;
        bench.Workshop.Step();
        Assert.Equal(1, bench.Completions);
        Assert.False(bench.Workshop.Crafting);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ALeftCraftKeepsRunningAndCompletesOnceWhenDueWithOrWithoutThePageOpenAgain(bool reopen)
    {
        using var bench = new Bench();
        bench.Open();
        bench.Workshop.TryStartCraft(false);
        // Leaving the trigger ends the engagement but not the craft, which belongs to the workshop
        // and not to its page.
        bench.Workshop.OnTriggerExit(bench.Body);
        Assert.False(bench.Workshop.Engaged);
        Assert.True(bench.Workshop.Crafting);
        if (reopen)
        {
            bench.Workshop.OnTriggerEnter(bench.Body);
            bench.Workshop.BeginInteraction();
        }

        bench.Now += 11;
        // Steps the whole kit instead of the workshop alone, so completion is shown to work from
        // the ordinary frame update with nobody standing there.
        bench.Kit.Step();
        bench.Kit.Step();
        Assert.Equal(1, bench.Completions);
    }

    /// <summary>
    /// An error usually doubles as the toast key, but a full backpack maps to a different one. Only
    /// the start is compared, which leaves room for text after the key.
    /// </summary>
    [Theory]
    [InlineData("backpack_full", "backpack_full_item")]
    [InlineData("not_enough_energy", "not_enough_energy")]
    [InlineData("tasks_done", "tasks_done")]
    public void ACraftRefusalBecomesItsToast(string error, string toast)
    {
        using var bench = new Bench();
        bench.Open();
        bench.Kit.Server.CraftAnswer = () => new Game.Places.TimedWorkAnswer { error = error };
        bench.Workshop.TryStartCraft(false);
        Assert.False(bench.Workshop.Crafting);
        Assert.StartsWith(toast, Assert.Single(bench.Kit.Toasts), StringComparison.Ordinal);
    }

    [Fact]
    public void MissingMaterialsAreOfferedForGemsAndALostAnswerEnablesTheButtonsAgain()
    {
        using var bench = new Bench();
        bench.Open();
        bench.Kit.Server.CraftAnswer = () => new Game.Places.TimedWorkAnswer { error = "not_enough_materials" };
        bench.Workshop.TryStartCraft(false);
        // This refusal leads to a price request for the missing materials instead of a toast.
        Assert.Contains("missingPrice", bench.Kit.Server.Calls);

        // A null answer stands for a reply that never came: no craft starts and no toast appears.
        // The empty toast list covers the refusal above as well.
        bench.Kit.Server.CraftAnswer = () => null;
        bench.Workshop.TryStartCraft(false);
        Assert.False(bench.Workshop.Crafting);
        Assert.Empty(bench.Kit.Toasts);
    }

    /// <summary>
    /// StopCraft must tolerate being called with nothing running.
    /// </summary>
    [Fact]
    public void StoppingWithoutACraftIsOnlyALogLine()
    {
        using var bench = new Bench();
        bench.Open();
        bench.Workshop.StopCraft();
        Assert.False(bench.Workshop.Crafting);
    }

    /// <summary>
    /// Public because a public test method takes it as a parameter, and C# rejects a parameter type
    /// less accessible than its method.
    /// </summary>
    public enum WorkEnd
    {
        Finished,
        Stopped,
        Left,
    }

    [Theory]
    [InlineData(WorkEnd.Finished)]
    [InlineData(WorkEnd.Stopped)]
    [InlineData(WorkEnd.Left)]
    public void TheCharacterWorksWhileItsCraftRunsAndHearsTheWorkshopAtWork(WorkEnd end)
    {
        using var bench = new Bench();
        var page = bench.Open();
        // The clip is set before the craft starts, since starting it creates the source. The tone
        // lasts only half a second, so the source has to loop to cover a longer craft.
        page.workingClip = Engine.Audio.SynthClips.Tone(110f, 0.5f);
        var me = bench.Kit.Characters.World.LocalCharacter!;
        Assert.False(me.IsWorking);
        bench.Workshop.TryStartCraft(false);
        Assert.True(me.IsWorking);
        Assert.NotNull(page.workingAudioSource);
        Assert.True(page.workingAudioSource!.Loop);

        switch (end)
        {
            case WorkEnd.Finished:
                bench.Now += 11;
                bench.Workshop.Step();
                break;
            case WorkEnd.Stopped:
                bench.Workshop.StopCraft();
                break;
            default:
                // Walking away ends the work pose too, even though a craft that was left can go on
                // running.
                bench.Workshop.EndInteraction();
                break;
        }

        Assert.False(me.IsWorking);
    }
}
