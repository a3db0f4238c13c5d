using Ironstrike.Engine;
using Ironstrike.Engine.Audio;
using Ironstrike.Engine.UI;
using Ironstrike.Game.State;

namespace Ironstrike.Game.Menus;

/// <summary>One tab of the weapon shop's tab strip: shows its item and marks itself as the chosen tab.</summary>
public sealed class weaponEnableSc : Behaviour
{
    /// <summary>The item this tab stands for.</summary>
    public RobotState? SameWeapon;

    public Picture? selectWeapon;
    public Picture? UnSelectWeapon;

    /// <summary>The backgrounds of every tab of the strip, by item index.</summary>
    public List<Image?> allWeaponImages = new();

    public AudioSource? clickSound;

    // The strip opens on the first item, as the shop does.
    protected override void OnEnable() => SelectedWeapon(0);

    public void click()
    {
        clickSound.OrNull()?.Play();
        GamePause.Of(runtime).Release(PauseReason.SceneBound);
        if (SameWeapon is null)
        {
            Log.Warning($"Tab '{gameObject.name}' stands for no item");
            return;
        }
        int index = SameWeapon.RobotId - 1;
        RobotSelection.instance.OrNull()?.Show(index);
        SelectedWeapon(index);
    }

    public void SelectedWeapon(int index)
    {
        for (int i = 0; i < allWeaponImages.Count; i++)
        {
            var image = allWeaponImages[i];
            if (image is not null)
                image.picture = i == index ? selectWeapon : UnSelectWeapon;
        }
    }
}
