namespace Engine.Collision;

/// <summary>Receives trigger overlaps; any component on either object of a pair may implement it.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerExit(Collider other);
}
