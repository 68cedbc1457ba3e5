/*
 * Pins down who sees which run-time state. Settings, server mode and login belong to the current
 * app scope, which nests and gives the outer values back when disposed; a screen instance belongs
 * to a scene, and the current host decides which one is found. The first test enters a scope
 * through an async helper, the second switches between two hosts.
 */
using Zentara.App.Finder;
using Zentara.App.Platform;
using Zentara.App.Service;
using Zentara.App.Storage;
using Zentara.Engine.Headless;

namespace Zentara.App.Tests.Architecture;

/// <summary>Where run-time state lives: an app scope per flow, a screen per scene.</summary>
public class AppScopeTests
{
    private static async Task<IDisposable> BeginLaterAsync()
    {
        // Forces the rest to run after the caller has its task. A plain AsyncLocal set from here
        // on would not reach the caller, which is just what the test demands of the scope.
        await Task.Yield();
        var scope = AppScope.Begin();
        AppPlatform.Settings.GCloudURL = "https://inner.example/";
        ZentaraLiveAPI.SERVER_SWITCH = ZentaraLiveAPI.ModeAws;
        PlayerData.UserLoggin = true;
        return scope;
    }

    [Fact]
    public async Task A_scope_begun_in_an_async_step_is_the_callers_and_leaves_the_outer_one_as_it_was()
    {
        AppPlatform.Settings.GCloudURL = "https://outer.example/";
        var outer = AppScope.Current;

        var inner = await BeginLaterAsync();
        Assert.NotSame(outer, AppScope.Current);
        Assert.Equal(("https://inner.example/", ZentaraLiveAPI.ModeAws, true), (ZentaraLiveAPI.GCloudURL, ZentaraLiveAPI.SERVER_SWITCH, PlayerData.UserLoggin));
        // Work started inside the scope sees it on another thread too.
        Assert.Equal("https://inner.example/", await Task.Run(() => ZentaraLiveAPI.GCloudURL));

        inner.Dispose();
        Assert.Same(outer, AppScope.Current);
        // Mode and login were changed only inside the inner scope, so the outer one still shows
        // its own.
        Assert.Equal(("https://outer.example/", ZentaraLiveAPI.ModeGoogle, false), (ZentaraLiveAPI.GCloudURL, ZentaraLiveAPI.SERVER_SWITCH, PlayerData.UserLoggin));
    }

    [Fact]
    public void Each_scene_has_its_own_screen_and_a_destroyed_one_is_nobodys()
    {
        using var first = HeadlessHost.Create();
        var firstList = first.Scene.CreateObject("List").AddComponent<CasinoRowView>();
        SceneInstance<CasinoRowView>.Set(firstList);
        using var second = HeadlessHost.Create();
        var secondList = second.Scene.CreateObject("List").AddComponent<CasinoRowView>();
        SceneInstance<CasinoRowView>.Set(secondList);

        Assert.Same(secondList, SceneInstance<CasinoRowView>.Current);
        first.MakeCurrent();
        Assert.Same(firstList, SceneInstance<CasinoRowView>.Current);
        // Letting go from another scene's flow changes nothing here.
        SceneInstance<CasinoRowView>.Set(null);
        Assert.Same(firstList, SceneInstance<CasinoRowView>.Of(first.Scene));

        first.Scene.DestroyImmediate(firstList.GameObject);
        // Destroying the object is enough; nobody has to clear the entry.
        Assert.Null(SceneInstance<CasinoRowView>.Current);
        Assert.Same(secondList, SceneInstance<CasinoRowView>.Of(second.Scene));
    }
}
