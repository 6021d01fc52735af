using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Platform.Purchasing;

/// <summary>Store-specific operations beside the controller.</summary>
public interface IExtensionProvider
{
    /// <summary>The extension of type T; an error for one this store does not have.</summary>
    T GetExtension<T>() where T : class;
}

/// <summary>The operations only Apple's stores offer.</summary>
public interface IAppleExtensions
{
    /// <summary>
    /// Hands earlier purchases (non-consumables and running subscriptions) back through
    /// <see cref="IStoreListener.ProcessPurchase"/>; <paramref name="callback"/> gets whether the store
    /// did so and a message. Anywhere but an Apple platform it reports failure.
    /// </summary>
    void RestoreTransactions(Action<bool, string> callback);
}

internal sealed class StoreExtensions : IExtensionProvider, IAppleExtensions
{
    private readonly StoreController _controller;
    private readonly StandardPurchasingModule _module;

    public StoreExtensions(StoreController controller, StandardPurchasingModule module)
    {
        _controller = controller;
        _module = module;
    }

    public T GetExtension<T>() where T : class =>
        this as T ?? throw new NotSupportedException($"The simulated store has no {typeof(T).Name} extension.");

    public void RestoreTransactions(Action<bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var application = _module.Runtime.Application;
        if (!application.IsApplePlatform)
        {
            var line = "RestorePurchases FAIL. Not supported on this platform. Current = " + application.Platform;
            _module.Runtime.Log.Warning(line);
            _module.Post(() => callback(false, line));
            return;
        }
        if (!_module.StoreAvailable)
        {
            _module.Post(() => callback(false, StandardPurchasingModule.UnreachableMessage));
            return;
        }
        _module.Post(() =>
        {
            int count = _controller.RestoreAll();
            callback(true, count == 1 ? "1 purchase restored." : $"{count} purchases restored.");
        });
    }
}
