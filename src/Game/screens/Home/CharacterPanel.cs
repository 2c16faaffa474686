using Pibo.Engine;
using Pibo.Engine.Skeletal;

namespace UI;

/// <summary>One hero's card in the picker: grey with a lock while the hero is not owned, a mark when chosen.</summary>
public class CharacterPanel : Behaviour
{
    public GameObject? iconLock;
    public Image? board;
    public SkeletonAnimation? Character;
    public GameObject? stick;

    public bool IsLocked { get; private set; }

    public void SetState(bool locked)
    {
        IsLocked = locked;
        iconLock?.SetActive(locked);
        if (board is not null) board.Grey = locked;
        if (Character is not null) Character.Grey = locked;
    }

    public void Select(bool selected) => stick?.SetActive(selected);
}
