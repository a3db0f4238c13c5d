namespace Ironstrike.Engine.Kits.Fps;

/// <summary>Something that is not a character but reacts to bullets (a crate, a barrel); found on the object hit or its ancestors.</summary>
public interface IShotTarget
{
    void OnShot(in DamageInfo hit);
}
