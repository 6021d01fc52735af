namespace Tovlabrin.Platform.Purchasing;

/// <summary>
/// The store's confirmation dialog for one purchase: what, for how much, Buy or Cancel. The interface
/// draws it and calls <see cref="Buy"/> or <see cref="Cancel"/>; the first answer counts.
/// </summary>
public sealed class StoreDialog
{
    private readonly Action<StoreDialog> _bought;
    private readonly Action<StoreDialog> _cancelled;

    internal StoreDialog(Product product, Action<StoreDialog> bought, Action<StoreDialog> cancelled)
    {
        Product = product;
        _bought = bought;
        _cancelled = cancelled;
    }

    public Product Product { get; }
    public string Title => Product.Metadata.LocalizedTitle;
    public string Description => Product.Metadata.LocalizedDescription;

    /// <summary>"$4.99", or "$2.99 / week" for a weekly subscription.</summary>
    public string PriceText => Product.Metadata.SubscriptionPeriod switch
    {
        null => Product.Metadata.LocalizedPriceString,
        { TotalDays: 7 } => $"{Product.Metadata.LocalizedPriceString} / week",
        { } period => $"{Product.Metadata.LocalizedPriceString} / {period.TotalDays:0} days",
    };

    public bool IsOpen { get; private set; } = true;

    public void Buy() => Answer(_bought);

    public void Cancel() => Answer(_cancelled);

    private void Answer(Action<StoreDialog> answer)
    {
        if (!IsOpen) return;
        IsOpen = false;
        answer(this);
    }
}
