/*
 * Checks that the native ad panel stays hidden until a loaded ad has been put into it. A helper
 * builds the panel's object tree; the test then delivers or fails the load by hand and runs host
 * time past the refill at 5 seconds. Visibility, texts, pictures and registered objects are read
 * straight from the component.
 */
using Ironstrike.Engine;
using Ironstrike.Engine.Hosting;
using Ironstrike.Engine.Sdk.Ads;
using Ironstrike.Engine.UI;
using Ironstrike.Game.Ads;

namespace Ironstrike.Game.Tests.Ads;

public class NativeAdTests
{
    /// <summary>
    /// Returns the component already created: activating the holder runs its creation, which hides
    /// the panel before the first step.
    /// </summary>
    static Admob Panel(HeadlessHost host)
    {
        // Inactive while it is wired, as a scene file is: creation runs once every field is set.
        var holder = host.Scene.Create("Native");
        holder.SetActive(false);
        var admob = holder.AddComponent<Admob>();
        var panel = holder.CreateChild("AdNativePanel");
        admob.adNativePanel = panel;
        admob.adIcon = panel.CreateChild("Icon").AddComponent<Image>();
        admob.adChoices = panel.CreateChild("Choices").AddComponent<Image>();
        admob.adHeadline = panel.CreateChild("Headline").AddComponent<Text>();
        admob.adAdvertiser = panel.CreateChild("Advertiser").AddComponent<Text>();
        admob.adCallToAction = panel.CreateChild("Cta").AddComponent<Text>();
        holder.SetActive(true);
        return admob;
    }

    [Theory]
    [InlineData(2f)]   // before the 5-second refill: shown the next frame, filled again at 5 s
    [InlineData(8f)]   // after it: the refill at 5 s finds nothing
    public void The_native_panel_shows_the_frame_after_its_ad_arrives(float arrival)
    {
        using var host = AdsHost.Start(out var server);
        var admob = Panel(host);
        Assert.False(admob.adNativePanel!.activeSelf);
        host.Step();
        var loader = server.Last<AdLoader>();
        Assert.Equal(Admob.NativeUnit, loader.UnitId);

        host.RunFor(arrival);
        Assert.False(admob.adNativePanel.activeSelf);
        loader.Deliver(new AdEvent(AdEventKind.Loaded, Creative: new HouseCreative { Headline = "Storm the villa", Advertiser = "Ironstrike", CallToAction = "PLAY" }));
        host.Step();
        Assert.True(admob.adNativePanel.activeSelf);
        Assert.Equal("Storm the villa", admob.adHeadline!.text);
        Assert.Equal("PLAY", admob.adCallToAction!.text);
        Assert.NotNull(admob.adIcon!.picture);
        Assert.NotNull(admob.adChoices!.picture);
        // The order of registration counts, since the two lists are compared element by element.
        Assert.Equal(
            [admob.adIcon.gameObject, admob.adChoices.gameObject, admob.adHeadline.gameObject, admob.adCallToAction.gameObject, admob.adAdvertiser!.gameObject],
            admob.adNative!.RegisteredObjects);

        // Blanking the headline makes a refill visible. Arrival at 2 s runs on to 6 s, past the
        // refill at 5, and the text returns; arrival at 8 s runs on to 12 s and it stays blank, so
        // no refill comes at 10 s either.
        admob.adHeadline.text = "";
        host.RunFor(4f);
        Assert.Equal(arrival < 5f ? "Storm the villa" : "", admob.adHeadline.text);
    }

    [Fact]
    public void A_failed_native_load_is_logged_and_the_panel_stays_hidden()
    {
        using var host = AdsHost.Start(out var server);
        var admob = Panel(host);
        host.Step();
        ScriptedAdServer.Fail(server.Last<AdLoader>(), "No fill.");
        // Six seconds take in the refill at 5, which must leave the panel hidden when there is no
        // ad.
        host.RunFor(6f);
        Assert.True(host.Log.Contains("Native ad failed to load: Code: 3, Message: No fill."));
        Assert.False(admob.adNativePanel!.activeSelf);
        Assert.Single(server.LoadsOf<AdLoader>());
    }
}
