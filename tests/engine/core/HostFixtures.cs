using Ironstrike.Engine.Hosting;

namespace Ironstrike.Engine.Tests.Core;

internal static class HostFixtures
{
    /// <summary>A host whose frames are exactly one physics step long, so call counts are easy to read.</summary>
    public static HeadlessHost OneStepPerFrame(Action<Runtime>? setup = null)
    {
        var host = HeadlessHost.Start(new HeadlessOptions { FrameTime = 0.02f, Setup = setup });
        host.Runtime.Time.fixedDeltaTime = 0.02f;
        return host;
    }
}
