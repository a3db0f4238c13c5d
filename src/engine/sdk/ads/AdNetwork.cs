namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>Finds the running game's ad network: the one the host installed, else a house network with default settings.</summary>
public static class AdNetwork
{
    public static IAdServer Of(Runtime runtime) => runtime.GetService<IAdServer>() ?? HouseAdNetwork.Install(runtime);
}
