namespace Ironstrike.Engine.Settings;

/// <summary>What a <see cref="KeyBindings.Rebind"/> did: refused, or done and perhaps swapped with another action.</summary>
public readonly record struct RebindResult(bool accepted, string message, BindAction? swappedWith)
{
    public static RebindResult Refuse(string message) => new(false, message, null);

    public static RebindResult Done(string message, BindAction? swapped) => new(true, message, swapped);
}
