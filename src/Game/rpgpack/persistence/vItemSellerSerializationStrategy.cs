/*
 * Captures a vendor as the common scene-object state plus its stock list, and on restore puts the
 * transform, stock and animator back in that order.
 */
using Tovlabrin.Game.RpgPack.Vendors;
using Tovlabrin.Platform.Engine;

namespace Tovlabrin.Game.RpgPack.Persistence;

/// <summary>A vendor: its stock as it stands, so what was sold stays sold.</summary>
public sealed class vItemSellerSerializationStrategy : SerializationStrategy
{
    public override SerializedContent GetSerializableContent(Component component)
    {
        var target = component.SceneObject;
        var record = new vItemSellerSerializedContent(ObjectState.BaseCapture(target));
        // the vendor's own list: the record holds its stock at this moment
        if (target.GetComponent<vItemSeller>() is { } seller) record.vendorItems = seller.vendorItems;
        return record;
    }

    public override void HandleDeserializedInstance(ref Component component, ref SerializedContent record)
    {
        // A record that yields no vendor record, or a component no longer alive, ends the restore
        // here, before the object is touched.
        if (Accept<vItemSellerSerializedContent>(record, typeof(vItemSellerSerializedContent)) is not { } saved || !Component.IsAlive(component)) return;
        var target = component.SceneObject;
        ObjectState.SetTransform(target, saved);
        // Null entries are dropped, and ToList builds a new list, so later sales don't alter the
        // record's own list.
        if (target.GetComponent<vItemSeller>() is { } seller) seller.vendorItems = saved.vendorItems.Where(i => i is not null).ToList();
        ObjectState.RestoreAnimator(target, saved.animatorInfo);
    }

    /// <summary>
    /// Only returns the exception; throwing it is left to the caller.
    /// </summary>
    protected override Exception ListRefused() => new vItemSellerSerializationStrategyException(SerializationErrors.VendorInList);

    protected override Exception WriteFailed(Exception cause) => new vItemSellerSerializationStrategyException(SerializationErrors.VendorWriteFailed, cause);
}
