namespace Vu;

/// <summary>Marks an entity type that has creation systems without arguments.</summary>
public interface IAwake
{
}

/// <summary>Marks an entity type that has creation systems with one argument.</summary>
public interface IAwake<A>
{
}

/// <summary>Marks an entity type that has creation systems with two arguments.</summary>
public interface IAwake<A, B>
{
}

/// <summary>Marks an entity type that has creation systems with three arguments.</summary>
public interface IAwake<A, B, C>
{
}

/// <summary>Marks an entity type that has creation systems with four arguments.</summary>
public interface IAwake<A, B, C, D>
{
}

/// <summary>Marks an entity type that has destroy systems.</summary>
public interface IDestroy
{
}

/// <summary>Marks an entity type whose systems are told when a component is added to it.</summary>
public interface IAddComponent
{
}

/// <summary>Marks an entity type whose systems are told when one of its components is looked up.</summary>
public interface IGetComponent
{
}

/// <summary>Marks an entity type that has per-frame update systems.</summary>
public interface IUpdate
{
}

/// <summary>Marks an entity type that has systems run when it is restored from stored data.</summary>
public interface IDeserialize
{
}
