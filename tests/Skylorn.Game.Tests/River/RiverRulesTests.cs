/*
 * Plays river clean-up in its real scene and checks when bags fall, how fast fish swim, what a tap
 * is worth and how a game is won or lost. Load builds the scene with no countdown and lets each
 * test adjust the controller; Play then presses the button on screen and waits for the start.
 * After that a test moves time on with Host.Frames or Host.Seconds and reads the result from Game.
 * The waits are tuned to the fall time and spawn delay, so changing either moves the moment a test
 * looks at.
 */
using System.Numerics;
using NewRecycle;
using Skylorn.Engine;
using Skylorn.Game.Tests.Fire;

namespace Skylorn.Game.Tests.River;

public class RiverRulesTests : MissionTestBase<Controller>
{
    private static readonly string[] Art = { "ui", "games/river" };

    private Controller Load(Action<Controller>? tweak = null, bool seenBefore = true) =>
        LoadMission(Controller.SceneName, NewRecycleScene.Build, Art, c =>
        {
            // Straight to "GO!": the countdown is the same in every test.
            c.countdownTimer = 0;
            // Runs after the countdown is set, so a test's own value wins.
            tweak?.Invoke(c);
        }, seenBefore);

    /// <summary>Presses the play button where it shows, as a finger does, and waits for "GO!".</summary>
    private void Play()
    {
        Assert.True(ScriptRunner.FindOnScreen("PlayButton", out var at, out _));
        Host.Host.Inject(InputEvent.Down(1, at.X, at.Y));
        Host.Frames(1);
        Host.Host.Inject(InputEvent.Up(1, at.X, at.Y));
        Host.Frames(1);
        Assert.True(Game.started);
        // Later waits in the tests count from this point, a little over a second after the press.
        Host.Seconds(1.05f);
    }

    /// <summary>
    /// Ordered by column, not by time of falling. Bags still in the air are included; destroyed
    /// ones are left out.
    /// </summary>
    private List<Bag> Bags() => Game.bagPositions.SelectMany(p => p.col.sceneObject.GetComponentsInChildren<Bag>()).Where(b => !b.isDestroyed).ToList();

    private List<Fish> AllFish() => Game.fishes.ToList();

    [Fact]
    public void Bags_fall_one_per_column_and_never_more_than_allowed_are_in_the_water()
    {
        Load(c =>
        {
            // With no fish, no heart can break and end the game during the 600 frames.
            c.fishPrefab = null;
            c.spawnCD = 0.3f;
            c.maxNumberOfBags = 3;
        });
        Play();
        var most = 0;
        for (var i = 0; i < 600; i++)
        {
            Host.Frames(1);
            foreach (var p in Game.bagPositions)
            {
                Assert.True(p.col.sceneObject.GetComponentsInChildren<Bag>().Count(b => !b.isDestroyed) <= 1);
            }
            // Bags on their way down count against the limit too, and the sum is checked every
            // frame so a brief excess shows.
            Assert.InRange(Game.currentBags + Game.falling, 0, 3);
            most = Math.Max(most, Bags().Count);
        }
        // Shows the limit was really reached; an empty river would pass the checks above.
        Assert.Equal(3, most);
        Assert.Contains(Lines, l => l.Message.StartsWith("Array shuffled, returning: Column"));
    }

    [Fact]
    public void Fish_of_the_second_half_are_twice_as_fast()
    {
        Load();
        Game.iterations = 10;
        var early = Enumerable.Range(0, 200).Select(_ => Game.GetFishSpeed()).ToList();
        // Level 5 of 10 is the first of the second half.
        Game.currentLevel = 5;
        var late = Enumerable.Range(0, 200).Select(_ => Game.GetFishSpeed()).ToList();
        Assert.All(early, s => Assert.InRange(s, Game.minSpeed * 0.5f, Game.maxSpeed * 0.5f));
        Assert.All(late, s => Assert.InRange(s, Game.minSpeed, Game.maxSpeed));
        // The two ranges may overlap, so at least one late draw must beat the fastest possible
        // early one.
        Assert.True(late.Max() > Game.maxSpeed * 0.5f);
    }

    [Fact]
    public void A_bag_tapped_before_its_fish_arrives_counts_and_the_fish_turns_and_swims_away()
    {
        Load(c =>
        {
            // Keeps a second bag from falling during the test, so Single() holds.
            c.spawnCD = 1000f;
            // Halved in the first half of the game, this gives 0.1: slow enough for the tap to
            // come before the fish.
            c.minSpeed = c.maxSpeed = 0.2f;
        }, seenBefore: false);
        Play();
        Host.Seconds(Controller.FallSeconds + 0.05f);
        var bag = Bags().Single();
        // The hand clicks on the first bag that lands.
        Assert.NotNull(Game.hand);
        Assert.Equal(bag.transform.position.X, Game.hand!.transform.position.X, 0);
        var fish = bag.fish!;
        Assert.NotNull(fish);
        Assert.Equal(bag.transform.lossyScale, fish.transform.localScale);
        var good = PlayedCount("good");

        Tap(bag.transform.position, id: 1);
        Assert.Equal(1, Game.currentLevel);
        Assert.Equal(good + 1, PlayedCount("good"));
        Assert.True(fish.escaped);
        // The negative speed sends the fish back, and the negative Y scale below turns its picture
        // over.
        Assert.Equal(-5f, fish.speed);
        Assert.True(fish.look!.localScale.Y < 0);
        Assert.Null(Game.hand);
        Assert.Equal(0, Game.currentBags);
        Host.Seconds(0.7f);
        Assert.True(bag.isDestroyed);
        Assert.True(fish.isDestroyed);
        Assert.Equal(3, Game.lives);
    }

    [Fact]
    public void A_bag_taken_while_falling_counts_logs_that_it_had_no_fish_and_never_gets_one()
    {
        Load(c => c.spawnCD = 1000f);
        Play();
        // Settling in the water, its fish not yet on its way.
        Host.Seconds(0.85f);
        var bag = Bags().Single();
        Tap(bag.transform.position);
        Assert.Equal(1, Game.currentLevel);
        Assert.Contains(Lines, l => l.Message == "No fish attached to this plastic bag!!");
        // Long enough for a fish to have set out, had the bag not been taken.
        Host.Seconds(2f);
        Assert.Empty(AllFish());
        Assert.Equal(0, Game.currentBags);
    }

    [Fact]
    public void Each_fish_that_reaches_a_bag_breaks_one_heart_and_the_third_loses()
    {
        Load(c =>
        {
            c.spawnCD = 1.5f;
            c.minSpeed = c.maxSpeed = 8f;
        });
        Play();
        var wrong = PlayedCount("wrong");
        // Time for the first fish to arrive but not the second, whose bag falls 1.5 s later.
        Host.Seconds(2.6f);
        Assert.Equal(1, Game.fishArrived);
        Assert.Equal(2, Game.lives);
        Assert.Equal(wrong + 1, PlayedCount("wrong"));
        // Hearts break from the end of the array, so index 2 goes first.
        Assert.Equal(Game.heartBroken, Game.hearts[2].sprite);
        Assert.NotEqual(Game.heartBroken, Game.hearts[1].sprite);

        // The bag a fish got is no longer a bag to take.
        var reached = Bags().Single(b => b.reached);
        Tap(reached.transform.position);
        Assert.Equal(0, Game.currentLevel);
        Assert.True(reached.fish!.dead);

        // Covers two more spawns of 1.5 s each, with their fish.
        Host.Seconds(3.2f);
        Assert.Equal(3, Game.fishArrived);
        Assert.True(Game.gameFinished);
        Assert.False(Game.victory);
        Assert.Equal(0, Game.lives);
        // Fish that sank are gone, not falling for ever below the river.
        Host.Seconds(2f);
        Assert.DoesNotContain(AllFish(), f => f.dead);
    }

    [Fact]
    public void Taking_the_last_bag_wins_and_bags_taken_or_reached_meanwhile_change_nothing()
    {
        Load(c =>
        {
            c.iterations = 2;
            c.spawnCD = 0.2f;
            c.maxNumberOfBags = 3;
            c.fishPrefab = null;
        });
        Play();
        Host.Seconds(1.5f);
        var bags = Bags();
        // Two bags win the game and the third is needed for the late tap.
        Assert.True(bags.Count >= 3);
        Tap(bags[0].transform.position);
        Tap(bags[1].transform.position);
        Assert.Equal(2, Game.currentLevel);
        Tap(bags[2].transform.position);
        Game.RemoveHeart();
        Assert.Equal(2, Game.currentLevel);
        Assert.Equal(3, Game.lives);
        // The win is declared a moment after the last bag, not in the same frame.
        Host.Seconds(0.6f);
        Assert.True(Game.gameFinished);
        Assert.True(Game.victory);
    }
}
