namespace Skyburst.Engine.Physics;

/// <summary>A component told of contacts with its object's trigger volume (or of its own collider entering another's).</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other) { }
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}
