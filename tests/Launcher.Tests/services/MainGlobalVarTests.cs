/*
 * Checks the defaults of MainGlobalVar, the debug flag that follows from its environment, and the
 * life of its singleton. Most tests build their own instance, while the singleton test goes
 * through Instance and the static Dispose, which drops the shared object so that the next access
 * creates a new one.
 */
namespace Vu.Qel.Main.Tests;

[Collection(StaticStateCollection.Name)]
public sealed class MainGlobalVarTests : IDisposable
{
    public void Dispose() => MainGlobalVar.Dispose();

    [Fact]
    public void A_new_state_has_port_3001_and_nothing_else_set()
    {
        var state = new MainGlobalVar();

        Assert.Equal((ushort)3001, state.MasterServerPort);
        Assert.Equal(EMainEnvironment.Local, state.Env);
        // A new state is Local and yet not in debug mode: the flag is set by assigning Env, and
        // the default value has not been assigned.
        Assert.False(state.IsDebug);
        Assert.False(state.IsHotUpdate || state.IsGooglePlay || state.SkipUpdate || state.IsCustomResServer || state.IsDebugRes);
        Assert.All(
            [state.AppVersion, state.ResVersion, state.AppVariant, state.BuildTargetName, state.MasterServerAddress,
             state.ApiRoot, state.VersionInfoUrl, state.ResServerRootUrl],
            Assert.Null);
        Assert.Null(state.AddressMapping);
    }

    [Theory]
    [InlineData(EMainEnvironment.Local, true)]
    [InlineData(EMainEnvironment.Development, true)]
    [InlineData(EMainEnvironment.Test, true)]
    [InlineData(EMainEnvironment.Staging, true)]
    [InlineData(EMainEnvironment.Production, false)]
    public void Setting_the_environment_sets_the_debug_flag(EMainEnvironment env, bool isDebug)
    {
        // Starts from Production, where the flag is false, so a true result must come from the
        // next assignment. Staging counts as a debug environment too.
        var state = new MainGlobalVar { Env = EMainEnvironment.Production };

        state.Env = env;

        Assert.Equal(env, state.Env);
        Assert.Equal(isDebug, state.IsDebug);
    }

    [Fact]
    public void The_singleton_is_created_once_and_replaced_after_dispose()
    {
        // Drops an instance that an earlier test may have left, so the first access below really
        // creates one.
        MainGlobalVar.Dispose();
        var first = MainGlobalVar.Instance;
        first.ApiRoot = "http://127.0.0.1:1/api";

        Assert.Same(first, MainGlobalVar.Instance);

        MainGlobalVar.Dispose();
        var second = MainGlobalVar.Instance;
        Assert.NotSame(first, second);
        Assert.Null(second.ApiRoot);
    }

    [Fact]
    public void The_environment_names_are_its_text_form()
    {
        Assert.Equal(["Local", "Development", "Test", "Staging", "Production"], Enum.GetNames<EMainEnvironment>());
        // The numbers are pinned as well as the names, so inserting or reordering a value fails
        // here.
        Assert.Equal([0, 1, 2, 3, 4], Enum.GetValues<EMainEnvironment>().Select(e => (int)e));
    }
}
