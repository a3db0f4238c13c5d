namespace Ironstrike.Engine.Kits.Brawler;

/// <summary>The limb a strike is thrown with; it decides which arm or leg the figure swings.</summary>
public enum StrikeLimb
{
    LeftHand,
    RightHand,
    LeftFoot,
    RightFoot,
}
