using Tollmere.Platform;
using Tollmere.Platform.Hosting;

namespace Framework.Tests.Core;

/// <summary>A fresh headless engine with one scene; every framework static resets with it.</summary>
internal static class TestEngine
{
    public static HeadlessHost Start(bool withScene = true)
    {
        var host = new HeadlessHost();
        if (withScene) Engine.CreateScene("Test");
        return host;
    }
}
