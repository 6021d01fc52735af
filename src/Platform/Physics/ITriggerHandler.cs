namespace Tovlabrin.Platform.Physics;

/// <summary>
/// Implemented by a component that wants to hear when a collider enters or leaves a trigger volume
/// on its own object, or when its own object's collider enters or leaves someone else's trigger.
/// Each overlap is announced once on entering and once on leaving, at the physics step of the frame.
/// A collider that is switched off, deactivated or destroyed while inside leaves at the next physics
/// step; the other side hears that, and handlers that are no longer active do not.
/// </summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}

/// <summary>Also told, every physics step after the one it entered, that an overlap continues.</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}
