namespace Vu;

/// <summary>
/// The root of an entity tree: its own domain, and so the domain of every entity attached below it.
/// The framework start-up creates one; worlds and units live under it.
/// </summary>
public sealed class Scene : Entity
{
    /// <summary>Creates a scene; the entity framework must be started.</summary>
    public Scene(string name)
    {
        Name = name ?? throw new ArgumentNullException(nameof(name));
        Id = IdGenerater.Current.GenerateId();
        IsCreated = true;
        IsNew = true;
        SetDomain(this);
    }

    /// <summary>The scene's name.</summary>
    public string Name { get; }

    /// <summary>Live registered entities of this scene, the scene included.</summary>
    internal int RegisteredCount { get; private set; }

    /// <summary>Told by the event system when an entity of this domain is registered or unregistered.</summary>
    internal void OnRegistration(bool isRegister) => RegisteredCount += isRegister ? 1 : -1;

    /// <summary>The scene's name and instance id.</summary>
    public override string ToString() => $"Scene {Name}(InstanceId: {InstanceId})";
}
