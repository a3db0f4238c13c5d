namespace Ironstrike.Engine.Sdk.Ads;

/// <summary>
/// What every advertisement object shares: its unit, format and load state, and the one way a
/// server talks to it (<see cref="Deliver"/>). Servers deliver from their own worker thread, as a
/// real network's callbacks arrive; the events are raised on that thread, so a handler that touches
/// the game must hand its work to the main thread.
/// </summary>
public abstract class AdObject
{
    int state;

    protected AdObject(IAdServer server, AdFormat format, string unitId)
    {
        Server = server;
        Format = format;
        UnitId = unitId ?? "";
    }

    public IAdServer Server { get; }

    public AdFormat Format { get; }

    public string UnitId { get; }

    /// <summary>True for the network's published test units: the ad says "Test ad" on screen.</summary>
    public bool IsTestUnit => HouseAdUnits.IsTest(UnitId);

    public AdLoadState State => (AdLoadState)Volatile.Read(ref state);

    /// <summary>The creative a load was filled with; null before that or after a failure.</summary>
    public HouseCreative? Creative { get; private set; }

    /// <summary>Set once <see cref="Destroy"/> ran; a destroyed ad raises nothing more.</summary>
    public bool IsDestroyed => State == AdLoadState.Destroyed;

    /// <summary>Server side: hands one event to the ad, which updates its state and raises it.</summary>
    public void Deliver(AdEvent e)
    {
        if (IsDestroyed)
            return;
        switch (e.Kind)
        {
            case AdEventKind.Loaded:
                Creative = e.Creative;
                SetState(AdLoadState.Loaded);
                break;
            case AdEventKind.FailedToLoad:
                Creative = null;
                SetState(AdLoadState.Failed);
                break;
            case AdEventKind.Opening:
            case AdEventKind.FailedToShow:
                SetState(AdLoadState.Shown);
                break;
        }
        Raise(e);
    }

    /// <summary>Lets go of the advertisement; the server drops it and it raises nothing more.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
            return;
        SetState(AdLoadState.Destroyed);
        Server.Destroy(this);
    }

    protected void StartLoad(AdRequest request)
    {
        if (IsDestroyed)
            return;
        Creative = null;
        SetState(AdLoadState.Loading);
        Server.Load(this, request ?? new AdRequest());
    }

    /// <summary>Asks the server to show a loaded full-screen ad; true when it was asked.</summary>
    protected bool StartShow()
    {
        if (State != AdLoadState.Loaded)
            return false;
        // Used up at once: a second show before the screen opens must not open it twice.
        SetState(AdLoadState.Showing);
        Server.Show(this);
        return true;
    }

    void SetState(AdLoadState s)
    {
        if (IsDestroyed && s != AdLoadState.Destroyed)
            return;
        Volatile.Write(ref state, (int)s);
    }

    /// <summary>Raises the format's own event for one delivered event.</summary>
    protected abstract void Raise(AdEvent e);
}
