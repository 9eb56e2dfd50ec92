using Engine;

namespace Vu.Qel.Main;

/// <summary>The component of the Android services' hidden scene object; it only announces itself.</summary>
public class QelNativeToolAndroidAgent : Component
{
    /// <summary>The services that created this agent.</summary>
    public QelNativeToolAndroid? Owner { get; set; }

    /// <summary>This agent, recorded when the engine created it (null before).</summary>
    internal QelNativeToolAndroidAgent? Self { get; private set; }

    /// <summary>Announces the agent's start.</summary>
    protected override void OnCreate()
    {
        Log.Info("QelNativeToolAndroidAgent started");
        Self = this;
    }
}
