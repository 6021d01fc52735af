/*
 * Checks the visible side of collecting: icons that fly from a start point to a counter, and the
 * small text components that show amounts. BurstBench sets up a canvas, two counters and a real
 * renderer, and records the renderer's events in Pops and Arrivals. A burst takes icons from a
 * pool, raises its pop event, flies the icons and returns them to the pool on arrival, so the
 * tests step the runtime to move between these stages. The text tests need no bench and place
 * single components on a bare canvas.
 */
using System.Numerics;
using Tovlabrin.Game.Economy;
using Tovlabrin.Game.Monetisation;
using Tovlabrin.Platform.Ads;
using Tovlabrin.Platform.Animal;
using Tovlabrin.Platform.Audio;
using Tovlabrin.Platform.Character;
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.Tests.Economy;

/// <summary>A canvas with a coin and a gem counter and a renderer whose pools are built from icon templates.</summary>
internal sealed class BurstBench : IDisposable
{
    public static readonly Vector3 Start = new(300, 200, 0);

    private readonly TestRuntime _test = new();

    /// <summary>
    /// The default of 30 icons is large enough for most bursts here; tests pass a smaller number to
    /// run the pool dry. Without a gem sound, bursts are silent.
    /// </summary>
    public BurstBench(int maxItems = 30, AudioClip? gemSound = null, float spread = 20)
    {
        Canvas = Widgets.Canvas();
        CoinCounter = Widgets.Element(Canvas.Transform, "CoinCounter", new Vector2(60, 60));
        CoinCounter.Place(Vector2.One, new Vector2(-100, -40), new Vector2(60, 60));
        GemCounter = Widgets.Element(Canvas.Transform, "GemCounter", new Vector2(60, 60));
        GemCounter.Place(Vector2.One, new Vector2(-300, -40), new Vector2(60, 60));

        var holder = new SceneObject("Collect", Canvas.Transform);
        // The holder stays inactive while the component is added and filled in, and is activated
        // only after that. The pools are built from maxItems and the templates, so activating it
        // earlier would start the renderer with those unset.
        holder.SetActive(false);
        Renderer = holder.AddComponent<CollectItemRenderer>();
        Renderer.canvas = Canvas;
        Renderer.maxItems = maxItems;
        Renderer.spread = spread;
        // Flights last between 0.5 and 1 s. The waiting times in the tests are derived from this
        // upper bound.
        Renderer.minAnimDuration = 0.5f;
        Renderer.maxAnimDuration = 1f;
        Renderer.CoinTemplate = CollectItemRenderer.IconTemplate("CoinIcon", "coin");
        Renderer.GemTemplate = CollectItemRenderer.IconTemplate("GemIcon", "gem");
        Renderer.InventoryTemplate = CollectItemRenderer.IconTemplate("ItemIcon", "food");
        Renderer.CoinTarget = CoinCounter.Transform;
        Renderer.GemTarget = GemCounter.Transform;
        Renderer.GemSoundEffect = gemSound;
        holder.SetActive(true);

        // Pops gets one record per burst with the number of icons asked for; Arrivals gets one per
        // icon that lands, with the amount of its whole burst.
        Renderer.ItemPopsEvent += (_, e) => Pops.Add((e.ItemType, e.Amount));
        Renderer.ItemCollectedEvent += (_, e) => Arrivals.Add((e.ItemType, e.Amount));
    }

    public Runtime Runtime => _test.Runtime;
    public Canvas Canvas { get; }
    public RectTransform CoinCounter { get; }
    public RectTransform GemCounter { get; }
    public CollectItemRenderer Renderer { get; }
    public List<(CollectableItemType Kind, int Amount)> Pops { get; } = new();
    public List<(CollectableItemType Kind, int Amount)> Arrivals { get; } = new();

    /// <summary>
    /// Finds pooled icons by their clone name, resting ones included, because they stay children of
    /// the canvas while hidden.
    /// </summary>
    public IEnumerable<SceneObject> Icons(string name) =>
        Canvas.Transform.Children.Select(c => c.SceneObject).Where(o => o.Name == name + Template.CloneSuffix);

    /// <summary>
    /// An icon is active only while it is out of the pool, so counting active ones counts those in
    /// flight.
    /// </summary>
    public int Flying(string name) => Icons(name).Count(o => o.ActiveSelf);

    public void Dispose() => _test.Dispose();
}

public class CollectionTests
{
    /// <summary>
    /// Coins and XP ask for one icon per ten, rounded down: 250 gives 25 and 45 gives 4. Gems and
    /// items ask for one per unit. At least one is asked for, as with 5 coins or 0 gems, and at
    /// most maxItems. What flies is also limited by the pool: 7 items are asked for but the item
    /// pool holds 3, and XP has no icons at all.
    /// </summary>
    [Theory]
    [InlineData(CollectableItemType.COIN, 5, 30, 1, 1)]
    [InlineData(CollectableItemType.COIN, 250, 30, 25, 25)]
    [InlineData(CollectableItemType.COIN, 250, 10, 10, 10)]
    [InlineData(CollectableItemType.GEM, 2, 30, 2, 2)]
    [InlineData(CollectableItemType.GEM, 0, 30, 1, 1)]
    [InlineData(CollectableItemType.INVENTORY, 7, 30, 7, 3)]
    [InlineData(CollectableItemType.XP, 45, 30, 4, 0)]
    public void A_burst_asks_for_its_share_of_icons_and_flies_what_the_pool_holds(CollectableItemType kind, int amount, int maxItems, int asked, int flying)
    {
        using var bench = new BurstBench(maxItems);
        bench.Renderer.CollectItems(BurstBench.Start, kind, amount, 0);

        Assert.Equal(new[] { (kind, asked) }, bench.Pops);
        // Adds up all three pools, so an icon taken from the wrong one would be counted too.
        int inTheAir = bench.Flying("CoinIcon") + bench.Flying("GemIcon") + bench.Flying("ItemIcon");
        Assert.Equal(flying, inTheAir);
    }

    [Fact]
    public void Pools_are_made_up_front_small_and_hidden_under_the_canvas()
    {
        using var bench = new BurstBench(maxItems: 12);

        Assert.Equal(12, bench.Icons("CoinIcon").Count());
        Assert.Equal(12, bench.Icons("GemIcon").Count());
        // The item pool keeps its 3 icons whatever maxItems says: it is 12 here and 30 in the
        // burst test above.
        Assert.Equal(3, bench.Icons("ItemIcon").Count());
        Assert.All(bench.Icons("GemIcon"), icon =>
        {
            Assert.False(icon.ActiveSelf);
            Assert.Equal(CollectItemRenderer.IconScale, icon.Transform.LocalScale);
        });
    }

    [Fact]
    public void Icons_leave_from_around_the_start_reach_their_counter_and_go_back_to_the_pool()
    {
        using var bench = new BurstBench(maxItems: 10, spread: 20);
        // One frame lets the layout settle before the counter's position is read as the target.
        bench.Runtime.Step();
        var target = bench.GemCounter.Transform.Position;

        bench.Renderer.CollectItems(BurstBench.Start, CollectableItemType.GEM, 4, delay: 0.5f);
        // The list keeps hold of these four objects, so they can still be examined after they have
        // gone back to the pool and become inactive.
        var flying = bench.Icons("GemIcon").Where(o => o.ActiveSelf).ToList();
        Assert.Equal(4, flying.Count);
        Assert.All(flying, o =>
        {
            // The spread applies to X and Y separately, which makes the start area a square of 40
            // by 40 around the start point.
            var offset = o.Transform.Position - BurstBench.Start;
            Assert.InRange(offset.X, -20, 20);
            Assert.InRange(offset.Y, -20, 20);
            Assert.Equal(0, offset.Z);
        });
        // ToList stores the positions now; a lazy query would read them again later and compare
        // them with themselves.
        var startedAt = flying.Select(o => o.Transform.Position).ToList();

        // 0.4 s lies within the delay of 0.5 s, so the icons are visible but have not moved.
        bench.Runtime.StepSeconds(0.4f);
        Assert.Equal(startedAt, flying.Select(o => o.Transform.Position));

        // Brings the total to 1.6 s, past the delay plus the longest flight: 0.5 + 1 = 1.5 s.
        bench.Runtime.StepSeconds(1.2f);
        Assert.All(flying, o =>
        {
            Assert.False(o.ActiveSelf);
            Assert.True(Vector3.Distance(target, o.Transform.Position) < 0.01f);
        });
        // Four arrivals of 4, not of 1: a listener that added these amounts up would count 16
        // gems.
        Assert.Equal(Enumerable.Repeat((CollectableItemType.GEM, 4), 4), bench.Arrivals);
        Assert.Equal(10, bench.Renderer.gemQueue.Count);
    }

    [Fact]
    public void Two_bursts_at_once_share_one_pool_and_the_second_gets_what_is_left()
    {
        using var bench = new BurstBench(maxItems: 10);

        bench.Renderer.CollectItems(BurstBench.Start, CollectableItemType.GEM, 8, 0);
        bench.Renderer.CollectItems(BurstBench.Start, CollectableItemType.GEM, 5, 0);

        // The first burst takes 8 of the 10 icons, which leaves 2 for the second although it asked
        // for 5.
        Assert.Equal(10, bench.Flying("GemIcon"));
        Assert.Empty(bench.Renderer.gemQueue);
        bench.Runtime.StepSeconds(1.1f);
        // The amount tells the bursts apart: 8 icons land carrying an 8, and the 2 from the short
        // second burst still carry its full 5.
        Assert.Equal(8, bench.Arrivals.Count(a => a.Amount == 8));
        Assert.Equal(2, bench.Arrivals.Count(a => a.Amount == 5));

        // Succeeds in full because the landed icons have returned to the pool.
        bench.Renderer.CollectItems(BurstBench.Start, CollectableItemType.GEM, 5, 0);
        Assert.Equal(5, bench.Flying("GemIcon"));
    }

    [Fact]
    public void The_sound_plays_once_per_burst_even_when_every_icon_was_skipped()
    {
        // a flat clip: each voice playing it adds exactly its level to the mix
        var flat = new AudioClip("flat", AudioEngine.DefaultSampleRate, 1, Enumerable.Repeat(0.2f, AudioEngine.DefaultSampleRate).ToArray());
        using var bench = new BurstBench(maxItems: 4, gemSound: flat);
        var mix = bench.Runtime.Service<AudioEngine>();
        // Steps a frame so that newly started sounds reach the mixer, then renders 4096 samples
        // and returns the highest absolute level.
        float Loudest()
        {
            bench.Runtime.Step();
            var buffer = new float[4096];
            mix.Render(buffer);
            return buffer.Max(MathF.Abs);
        }

        bench.Renderer.CollectItems(BurstBench.Start, CollectableItemType.GEM, 4, 0);
        Assert.Equal(0.2f, Loudest(), 3);

        bench.Renderer.CollectItems(BurstBench.Start, CollectableItemType.GEM, 4, 0);
        // Still the same 4 icons in flight: the first burst emptied the pool, so the second had
        // none to send.
        Assert.Equal(0, bench.Flying("GemIcon") - 4);
        // Two voices of 0.2 add up to 0.4, so the second burst was heard although it flew nothing.
        Assert.Equal(0.4f, Loudest(), 3);

        bench.Renderer.CollectItems(BurstBench.Start, CollectableItemType.COIN, 30, 0);
        // The bench sets no coin sound, so the level stays that of the two gem voices still
        // playing.
        Assert.Equal(0.4f, Loudest(), 3);
    }

    [Fact]
    public void A_claimed_loot_flies_from_its_slot_to_the_inventory_and_then_runs_the_claim()
    {
        using var bench = new BurstBench();
        // A fill rate of 0 means no rewarded ad is available, and the claim then goes through
        // directly on the click.
        MobileAds.Of(bench.Runtime).Settings = new AdSettings { FillRate = 0 };
        var offer = Widgets.Element(bench.Canvas.Transform, "LootOffer", new Vector2(300, 300));
        var loot = offer.SceneObject.AddComponent<LootItemManager>();
        var slot = Widgets.Element(offer.Transform, "Slot", new Vector2(100, 100)).SceneObject.AddComponent<ItemSlot>();
        slot.RectTransform.Place(new Vector2(0.5f), new Vector2(40, 60), new Vector2(100, 100));
        slot.icon = Widgets.Icon(slot.Transform, "Icon", "food");
        loot.claimButton = Widgets.Element(offer.Transform, "Claim", new Vector2(200, 64)).SceneObject.AddComponent<RewardedAdsButton>();
        var order = new List<string>();
        // Burst and claim write to the same list, which is what makes their order testable.
        bench.Renderer.ItemPopsEvent += (_, e) => order.Add($"burst {e.ItemType} {e.Amount}");
        loot.AddClaimButtonOnClick(() => order.Add("claimed"), bench.Renderer);
        bench.Runtime.Step();

        loot.claimButton.OnClick.Invoke();

        Assert.Equal(new[] { "burst INVENTORY 1", "claimed" }, order);
        var icon = Assert.Single(bench.Icons("ItemIcon"), o => o.ActiveSelf);
        // The icon may start up to 20 away on each axis, so the farthest corner is 20 times the
        // square root of 2, about 28.3, from the slot's icon.
        Assert.True(Vector3.Distance(slot.icon.Transform.Position, icon.Transform.Position) <= 20 * MathF.Sqrt(2) + 0.01f);
    }
}

public class CollectionTextTests
{
    [Fact]
    public void A_floating_label_turns_backslash_n_into_a_line_break_and_follows_its_target()
    {
        using var test = new TestRuntime();
        var canvas = Widgets.Canvas();
        var floating = new SceneObject("Floating", canvas.Transform).AddComponent<FloatingText>();
        floating.TextDisplayTemplate = Template.FromBuilder("Label", parent =>
        {
            var root = Widgets.Element(parent!, "Label", new Vector2(300, 120));
            root.SceneObject.AddComponent<FollowLabel>();
            Widgets.Label(root.Transform, "Text", "", new Vector2(300, 120));
            return root.SceneObject;
        });
        var creature = new SceneObject("Creature");
        // The doubled backslash puts a backslash and an n into the string, two characters as typed
        // into a text field, and not a line break.
        floating.SetContent("Level\\nUp!");
        floating.color = Color.FromBytes(255, 200, 0);

        floating.ShowText(creature.Transform);
        // Shown twice on purpose: the single child checked below proves that a second call does
        // not pile up another label.
        floating.ShowText(creature.Transform);

        var label = Assert.IsType<FollowLabel>(floating.FU);
        Assert.Single(floating.Transform.Children);
        Assert.Same(creature.Transform, label.Target);
        var text = label.GetComponentInChildren<Text>()!;
        Assert.Equal("Level\nUp!", text.Content);
        Assert.Equal(2, text.LineCount);
        Assert.Equal(floating.color, text.Color);

        floating.Stop();
        // Destruction is checked after a frame, as the label need not be gone the moment Stop
        // returns.
        test.Runtime.Step();
        Assert.True(label.IsDestroyed);
    }

    /// <summary>
    /// Rounding goes towards positive infinity, not away from zero: 2.1 becomes 3 but -2.5 becomes
    /// -2. Anything just above zero already shows 1, so a countdown reads 0 only once it has run
    /// out.
    /// </summary>
    [Theory]
    [InlineData(2.1f, "3")]
    [InlineData(4f, "4")]
    [InlineData(-2.5f, "-2")]
    [InlineData(0.0001f, "1")]
    public void FloatToText_rounds_up_to_a_whole_number_on_every_text_it_has(float value, string shown)
    {
        using var test = new TestRuntime();
        var canvas = Widgets.Canvas();
        var adapter = new SceneObject("Counter", canvas.Transform).AddComponent<FloatToText>();
        adapter.text = Widgets.Label(canvas.Transform, "A", "", new Vector2(100, 40));
        adapter.textMesh = Widgets.Label(canvas.Transform, "B", "", new Vector2(100, 40));

        adapter.ToText(value);

        Assert.Equal(shown, adapter.text.Content);
        Assert.Equal(shown, adapter.textMesh.Content);
    }

    [Fact]
    public void Number_adapters_follow_a_balance_and_keep_their_text_for_a_value_they_cannot_show()
    {
        using var test = new TestRuntime();
        var canvas = Widgets.Canvas();
        var counter = new SceneObject("Counter", canvas.Transform).AddComponent<IntToText>();
        counter.textMesh = Widgets.Label(canvas.Transform, "Value", "", new Vector2(100, 40));
        var gems = new IntVar();
        // The counter is attached as a listener, so setting the balance below is enough to update
        // its text.
        gems.OnValueChanged.AddListener(counter.ToText);
        var meter = new SceneObject("Meter", canvas.Transform).AddComponent<FloatToText>();
        meter.text = Widgets.Label(canvas.Transform, "Meter", "7", new Vector2(100, 40));

        gems.Value = 1250;
        // NaN has no whole number to show: the meter logs an error and keeps the "7" it was given
        // above.
        meter.ToText(float.NaN);

        Assert.Equal("1250", counter.textMesh.Content);
        Assert.Equal("7", meter.text.Content);
        Assert.Contains(test.Runtime.Log.Messages(LogLevel.Error), m => m.Contains("NaN"));
    }

    /// <summary>
    /// Positive values get an explicit plus, negative ones keep their minus, and zero carries no
    /// sign.
    /// </summary>
    [Theory]
    [InlineData(5, "+5")]
    [InlineData(-3, "-3")]
    [InlineData(0, "0")]
    public void A_statistics_row_shows_the_value_signed(int value, string shown)
    {
        using var test = new TestRuntime();
        var canvas = Widgets.Canvas();
        var row = new SceneObject("Row", canvas.Transform).AddComponent<ItemStatsDisplay>();
        row.icon = Widgets.Icon(row.Transform, "Icon", "heart");
        row.displayDescriptionTextMesh = Widgets.Label(row.Transform, "Description", "", new Vector2(200, 40));
        row.displayValueTextMesh = Widgets.Label(row.Transform, "Value", "", new Vector2(80, 40));

        row.init("energy", "Stamina", ItemStatsDisplay.FormatValue(value));

        Assert.Equal("energy", row.icon.Icon);
        Assert.Equal("Stamina", row.displayDescriptionTextMesh.Content);
        Assert.Equal(shown, row.displayValueTextMesh.Content);
    }
}
