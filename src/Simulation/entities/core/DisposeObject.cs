using System.ComponentModel;

namespace Vu;

/// <summary>A framework object that can be disposed and initialised in batches; both do nothing here.</summary>
public abstract class DisposeObject : Object, IDisposable, ISupportInitialize
{
    /// <summary>Releases the object; subclasses decide what that means.</summary>
    public virtual void Dispose()
    {
    }

    /// <summary>Marks the start of a batch initialisation.</summary>
    public virtual void BeginInit()
    {
    }

    /// <summary>Marks the end of a batch initialisation.</summary>
    public virtual void EndInit()
    {
    }
}
