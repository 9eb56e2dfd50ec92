namespace Engine;

/// <summary>
/// Marks the scene object that hears the game's sound. These desktop builds play no audio, so the component only
/// takes part in the object's life cycle (added, found, destroyed) like any other.
/// </summary>
public sealed class AudioListener : Behaviour;
