namespace Gameplay;

// Seam: the profile's chosen hero as the home screen shows it, until the profile service lands;
// then this reads ProfileService.CurrentCharacterSkin.
public static class HeroProfile
{
    public static Func<int> ChosenSkin { get; set; } = () => 0;

    public static int CurrentCharacterSkin => ChosenSkin();
}
