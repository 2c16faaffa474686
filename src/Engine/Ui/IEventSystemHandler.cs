namespace Pibo.Engine;

/// <summary>Marks a component as a receiver of pointer notifications. The event system finds a receiver by
/// walking up from the object under the pointer to the first object with an enabled component implementing one.</summary>
public interface IEventSystemHandler { }
