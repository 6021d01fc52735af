/*
 * Checks how named actions and axes turn the keys held in an InputState into answers. The tests
 * set keys on the input directly and query the bindings straight after, so no window or frame loop
 * is involved except where BeginFrame is called to age a press. Most work on a bare InputState,
 * while one builds two runtimes to show that bindings belong to the runtime they were asked for.
 */
using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Platform.Tests.UI;

public class InputBindingsTests
{
    [Theory]
    [InlineData(new Key[0], 0f, 0f)]
    [InlineData(new[] { Key.D }, 1f, 0f)]
    [InlineData(new[] { Key.Left }, -1f, 0f)]
    [InlineData(new[] { Key.A, Key.D }, 0f, 0f)]
    [InlineData(new[] { Key.W, Key.Right }, 1f, 1f)]
    [InlineData(new[] { Key.S, Key.Down }, 0f, -1f)]
    [InlineData(new[] { Key.S, Key.Up, Key.Down }, 0f, 0f)]
    public void Horizontal_and_vertical_axes_come_from_wasd_and_the_arrows(Key[] held, float horizontal, float vertical)
    {
        // The keys go down before the bindings exist, so an axis has to come from the current
        // input state rather than from key events heard since construction. Opposite keys cancel
        // (A and D give 0), and two keys for the same direction do not add up (S and Down give -1,
        // not -2).
        var input = new InputState();
        foreach (var k in held) input.SetKey(k, true);
        var bindings = new InputBindings(input);
        Assert.Equal(horizontal, bindings.GetAxis(InputBindings.Horizontal));
        Assert.Equal(vertical, bindings.GetAxis(InputBindings.Vertical));
    }

    [Fact]
    public void Named_actions_read_their_keys_and_buttons_by_edge_and_by_hold()
    {
        var input = new InputState();
        var bindings = new InputBindings(input);
        input.SetKey(Key.Enter, true);
        input.SetButton(MouseButton.Left, true);
        Assert.True(bindings.WasPressed(InputBindings.Submit));
        Assert.True(bindings.WasPressed("Attack"));
        // A new frame ends the pressed edge but leaves the key held, which is why WasPressed turns
        // false while IsDown stays true.
        input.BeginFrame();
        Assert.False(bindings.WasPressed(InputBindings.Submit));
        Assert.True(bindings.IsDown(InputBindings.Submit));
        input.SetKey(Key.Enter, false);
        Assert.True(bindings.WasReleased(InputBindings.Submit));
        input.Tap(Key.Escape);
        Assert.True(bindings.WasPressed(InputBindings.Cancel) && bindings.WasPressed("Escape"));
    }

    [Fact]
    public void Rebinding_replaces_keys_and_axes_follow_their_new_keys()
    {
        var input = new InputState();
        var bindings = new InputBindings(input);
        bindings.Rebind("Jump", Key.Space, Key.J);
        // D is the key for the positive direction, so L inherits that direction and gives +1
        // further down.
        bindings.Rebind(InputBindings.Horizontal, Key.D, Key.L);
        input.SetKey(Key.Space, true);
        input.SetKey(Key.D, true);
        Assert.False(bindings.IsDown("Jump"));
        Assert.Equal(0, bindings.GetAxis(InputBindings.Horizontal));
        input.SetKey(Key.J, true);
        input.SetKey(Key.L, true);
        Assert.True(bindings.IsDown("Jump"));
        Assert.Equal(1, bindings.GetAxis(InputBindings.Horizontal));

        bindings.Bind("Sprint", Key.C);
        Assert.Equal(new[] { Key.C }, bindings.KeysOf("Sprint"));
        // Bind has left C as the sole key of Sprint, so LeftShift is not there to be replaced.
        Assert.Throws<ArgumentException>(() => bindings.Rebind("Sprint", Key.LeftShift, Key.X));
    }

    [Fact]
    public void A_key_name_reads_its_key_and_an_unknown_name_is_an_error()
    {
        var input = new InputState();
        var bindings = new InputBindings(input);
        input.SetKey(Key.F11, true);
        Assert.True(bindings.IsDown("F11"));
        var error = Assert.Throws<ArgumentException>(() => bindings.IsDown("Fly"));
        Assert.Contains("'Fly'", error.Message);
        // .NET enum parsing accepts numeric text, so "1" could pass for a key by its number; a
        // lookup by name has to refuse it.
        Assert.Throws<ArgumentException>(() => bindings.IsDown("1"));
        Assert.Throws<ArgumentException>(() => bindings.Bind("Nothing", Key.None));
    }

    [Fact]
    public void Each_runtime_has_its_own_bindings_reading_its_own_input()
    {
        using var first = new Runtime(new RuntimeOptions { Seed = 1 });
        var a = InputBindings.Of(first);
        Assert.Same(a, InputBindings.Of(first));
        using var second = new Runtime(new RuntimeOptions { Seed = 1 });
        // Space goes down in the second runtime alone, so a shared input or shared bindings would
        // make the first one report Jump too.
        second.Input.SetKey(Key.Space, true);
        Assert.False(a.IsDown("Jump"));
        Assert.True(InputBindings.Of(second).IsDown("Jump"));
    }

    [Fact]
    public void The_pad_start_button_and_the_pause_key_read_by_name_and_a_key_changes_in_its_own_place()
    {
        var input = new InputState();
        var bindings = new InputBindings(input);
        input.Tap(Key.PadStart);
        input.Tap(Key.Pause);
        Assert.True(bindings.WasPressed("PadStart"));
        Assert.False(bindings.WasPressed("PadA"));
        Assert.True(bindings.WasPressed("Pause"));

        // left and right trade keys; each keeps its direction
        bindings.RebindAt(InputBindings.Horizontal, 0, Key.D);
        // After the call above, D sits in both slot 0 and slot 2. Addressing the slot by index
        // keeps this second change unambiguous, where naming the old key would not. Slots 0 and 2
        // pull left and right, and index 4 is already past the end.
        bindings.RebindAt(InputBindings.Horizontal, 2, Key.A);
        input.BeginFrame();
        input.SetKey(Key.A, true);
        Assert.Equal(1f, bindings.GetAxis(InputBindings.Horizontal));
        Assert.Throws<ArgumentOutOfRangeException>(() => bindings.RebindAt(InputBindings.Horizontal, 4, Key.Q));
    }
}
