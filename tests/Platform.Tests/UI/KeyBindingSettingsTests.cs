/*
 * Exercises rebinding by the player: a choice takes effect in the live bindings, is stored as a
 * preference, and is applied again when the settings are next built. Start stands for a process
 * launch, and calling it twice in one test shows what survives a restart. The launches share the
 * data directory and log of one TestRuntime, which xUnit creates afresh for each test case and
 * disposes afterwards.
 */
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.Storage;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.UI;

public sealed class KeyBindingSettingsTests : IDisposable
{
    /// <summary>
    /// Left and Right name the same axis and differ in their default key, so that key is what tells
    /// the two directions apart.
    /// </summary>
    private static readonly RebindableKey Left = new("Movement", "Walk left", InputBindings.Horizontal, Key.A);
    private static readonly RebindableKey Right = new("Movement", "Walk right", InputBindings.Horizontal, Key.D);
    private static readonly RebindableKey Jump = new("Movement", "Jump", "Jump", Key.Space);
    private static readonly RebindableKey Use = new("General", "Use", "E", Key.E);
    private static readonly RebindableKey[] Table = [Left, Right, Jump, Use];

    private readonly TestRuntime _test = new();

    public void Dispose() => _test.Dispose();

    /// <summary>A process starting on the test's data directory: fresh bindings, the stored choices applied.</summary>
    private (KeyBindingSettings Keys, InputBindings Bindings, InputState Input) Start()
    {
        // Input and bindings are new on each call, so a changed key seen after a second Start can
        // come from the stored preferences alone.
        var input = new InputState();
        var bindings = new InputBindings(input);
        return (new KeyBindingSettings(bindings, new Preferences(_test.DataDirectory, _test.Runtime.Log), _test.Runtime.Log, Table), bindings, input);
    }

    [Fact]
    public void A_rebound_key_works_at_once_and_in_the_next_process_and_its_old_key_no_longer_does()
    {
        var (keys, bindings, input) = Start();
        Assert.True(keys.TryRebind(Jump, Key.K, out _));
        Assert.True(keys.TryRebind(Left, Key.Q, out _));
        input.SetKey(Key.K, true);
        Assert.True(bindings.IsDown("Jump"));

        var (again, nextBindings, nextInput) = Start();
        // Right was not touched and must still be D, although it shares its axis with the rebound
        // Left.
        Assert.Equal((Key.K, Key.Q, Key.D), (again.KeyOf(Jump), again.KeyOf(Left), again.KeyOf(Right)));
        nextInput.SetKey(Key.Space, true);
        Assert.False(nextBindings.IsDown("Jump"));
        nextInput.SetKey(Key.Q, true);
        Assert.Equal(-1f, nextBindings.GetAxis(InputBindings.Horizontal));
    }

    [Theory]
    [InlineData(Key.D, "D is already used for Walk right.")]
    [InlineData(Key.E, "E is already used for Use.")]
    // the arrows walk too, so they count as taken
    [InlineData(Key.Right, "Right is already used for Walk right.")]
    [InlineData(Key.Escape, "Esc is kept by the game.")]
    [InlineData(Key.F11, "F11 is kept by the game.")]
    public void A_key_that_is_taken_or_kept_is_refused_with_what_takes_it_and_nothing_changes(Key key, string problem)
    {
        var (keys, _, _) = Start();
        Assert.False(keys.TryRebind(Left, key, out var said));
        Assert.Equal(problem, said);
        Assert.Equal(Key.A, keys.KeyOf(Left));
        // A second launch still reads A, so the refused key was not written to storage either.
        Assert.Equal(Key.A, Start().Keys.KeyOf(Left));
    }

    [Fact]
    public void Reset_puts_every_key_back_even_after_two_keys_traded_places_and_a_damaged_choice_is_ignored()
    {
        var (keys, bindings, input) = Start();
        // A taken key is refused, so a trade needs a spare key: Left goes A to Z, Right goes D to
        // A, then Left goes Z to D.
        Assert.True(keys.TryRebind(Left, Key.Z, out _));
        Assert.True(keys.TryRebind(Right, Key.A, out _));
        Assert.True(keys.TryRebind(Left, Key.D, out _));
        // At this point each key's default is held by the other, so a reset that went through the
        // same taken-key check one key at a time would be refused.
        keys.ResetToDefaults();
        Assert.Equal((Key.A, Key.D), (keys.KeyOf(Left), keys.KeyOf(Right)));
        input.SetKey(Key.D, true);
        Assert.Equal(1f, bindings.GetAxis(InputBindings.Horizontal));
        Assert.Equal(Key.D, Start().Keys.KeyOf(Right));

        // The two stored values fail for different reasons: NoSuchKey names no key, while A is a
        // real key that Walk left already uses. Both rows must fall back to their defaults, with
        // one warning each.
        Preferences.Of(_test.Runtime).SetString(Jump.PreferenceKey, "NoSuchKey");
        Preferences.Of(_test.Runtime).SetString(Use.PreferenceKey, "A");
        var (after, _, _) = Start();
        Assert.Equal((Key.Space, Key.E), (after.KeyOf(Jump), after.KeyOf(Use)));
        Assert.Equal(2, _test.Runtime.Log.Messages(LogLevel.Warning).Count(m => m.StartsWith("The stored key", StringComparison.Ordinal)));
    }
}
