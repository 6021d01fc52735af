using Tovlabrin.Platform.Engine;
using Tovlabrin.Platform.Input;
using Tovlabrin.Platform.UI;

namespace Tovlabrin.Game.RpgPack.Menus;

/// <summary>
/// A key-binding row's button: it shows the action's key; pressed, it waits for the next key and
/// gives it to the action, unless the key is taken (the row's message then says by what). Esc stops
/// waiting and keeps the key.
/// </summary>
public sealed class vKeyRebindButton : Behaviour
{
    public const string WaitingText = "Press a key";

    public RebindableKey? action;
    public KeyBindingSettings? store;
    public Text? caption;
    public Text? message;

    public bool IsWaiting { get; private set; }

    private static readonly Key[] AllKeys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    protected override void OnEnable()
    {
        IsWaiting = false;
        store?.Changed.AddListener(Refresh);
        Refresh();
    }

    protected override void OnDisable() => store?.Changed.RemoveListener(Refresh);

    /// <summary>Starts waiting for the key (the button's click).</summary>
    public void Listen()
    {
        IsWaiting = true;
        if (message is not null) message.Content = "";
        if (caption is not null) caption.Content = WaitingText;
    }

    protected override void OnFrame()
    {
        if (!IsWaiting) return;
        var input = Runtime.Input;
        foreach (var key in AllKeys)
        {
            if (!input.WasPressed(key)) continue;
            Take(key);
            return;
        }
    }

    /// <summary>What the next key pressed does while waiting.</summary>
    public void Take(Key key)
    {
        if (!IsWaiting || store is null || action is null) return;
        IsWaiting = false;
        if (key == Key.Escape)
        {
            Refresh();
            return;
        }
        bool done = store.TryRebind(action, key, out var problem);
        if (message is not null) message.Content = done ? "" : problem;
        Refresh();
    }

    private void Refresh()
    {
        if (caption is not null && !IsWaiting && store is not null && action is not null) caption.Content = KeyBindingSettings.KeyName(store.KeyOf(action));
    }
}
