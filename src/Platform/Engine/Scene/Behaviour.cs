namespace Engine;

/// <summary>A component with an enabled flag; a disabled behaviour gets no begin or update hooks.</summary>
public abstract partial class Behaviour : Component
{
    /// <summary>Creates an enabled behaviour.</summary>
    protected Behaviour() { }

    /// <summary>Whether the behaviour's begin and update hooks run (true for a new behaviour).</summary>
    public bool Enabled { get; set; } = true;

    /// <inheritdoc/>
    public override bool IsActiveAndEnabled => Enabled && base.IsActiveAndEnabled;
}
