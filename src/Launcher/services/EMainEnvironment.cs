namespace Vu.Qel.Main;

/// <summary>The environment a build runs in; the member names are also its text form ("{Env}").</summary>
public enum EMainEnvironment
{
    /// <summary>A developer's machine: server addresses come from the scene's address sets.</summary>
    Local = 0,
    /// <summary>The development servers.</summary>
    Development = 1,
    /// <summary>The test servers.</summary>
    Test = 2,
    /// <summary>The staging servers.</summary>
    Staging = 3,
    /// <summary>The live servers.</summary>
    Production = 4,
}
