/*
 * Turns a reward into a card on screen. RewardPanel looks up the template for the reward's type,
 * removes the previous card, instantiates the new one and passes the reward to the Reward
 * component on it. Templates supplies the lookup array, and its callbacks run BuildCard, which
 * lays out the card and stores the labels in that Reward component so that its SetData can fill
 * them later. The _prefabs array must therefore be filled before SetData is called.
 */
using System.Globalization;
using System.Numerics;
using Gameplay;
using Pibo.Engine;
using Scenes.Popups;
using Utils;
using static C.GameplayConfig;
using Color = Pibo.Engine.Color;
using Object = Pibo.Engine.Object;

namespace UI.Rewards;

/// <summary>Shows one reward by creating the template of its type under the panel's root.</summary>
public class RewardPanel : Behaviour
{
    public sealed record PrefabObj(RewardType Type, Template GameObj);

    /// <summary>
    /// Starts empty, and SetData throws for a type that has no entry here. Templates() returns an
    /// array with an entry for each RewardType value.
    /// </summary>
    public PrefabObj[] _prefabs = Array.Empty<PrefabObj>();
    /// <summary>
    /// Parent of the card; when null, the card goes under the panel's own transform.
    /// </summary>
    public Transform? _root;
    public GameObject? _rwObj;

    /// <summary>Shows the reward; a type without a template is a programming error.</summary>
    public void SetData(C.GameplayConfig.Reward reward)
    {
        // The lookup comes before Clear, so a missing template throws while the previous card is
        // still in place.
        var prefab = Array.Find(_prefabs, p => p.Type == reward.Type)
            ?? throw new InvalidOperationException($"There is no reward template for {reward.Type}.");
        Clear();
        _rwObj = prefab.GameObj.Instantiate(_root ?? transform);
        // A template whose root has no Reward component is still shown, only without data.
        _rwObj.GetComponent<Reward>()?.SetData(reward);
    }

    public void Clear()
    {
        // The card may already have been destroyed elsewhere while the field still refers to it,
        // hence the Alive check. Clear can be called repeatedly.
        if (_rwObj is not null && Object.Alive(_rwObj)) Object.DestroyImmediate(_rwObj);
        _rwObj = null;
    }

    /// <summary>
    /// Prefix of the template name; the type's enum name follows, as in "Popups/Rewards/Gold".
    /// </summary>
    public const string TemplateFolder = "Popups/Rewards/";

    /// <summary>One template per reward type: the type's icon or hero, its name, the amount and a description.</summary>
    public static PrefabObj[] Templates() => Enum.GetValues<RewardType>()
        .Select(type => new PrefabObj(type, new Template(TemplateFolder + type, parent => BuildCard(parent, type))))
        .ToArray();

    /// <summary>
    /// A hero portrait takes precedence over an icon. A type with neither gets just the glow and
    /// the texts.
    /// </summary>
    private static GameObject BuildCard(Transform? parent, RewardType type)
    {
        var root = GameObject.CreateUI("Reward_" + type, parent);
        var rect = root.rectTransform!;
        rect.sizeDelta = new Vector2(700, 560);
        var card = root.AddComponent<Reward>();

        PopupLayout.Picture(rect, "Glow", PopupArt.Glow(PopupArt.GoldLight, 360), new Vector2(0, 130));
        if (HeroOf(type) is { } hero)
        {
            var portrait = MainCharacterBuilder.Portrait(rect, hero).rectTransform!;
            portrait.anchorMin = portrait.anchorMax = new Vector2(0.5f, 0.5f);
            portrait.anchoredPosition = new Vector2(0, 0);
            portrait.localScale = new Vector2(0.36f);
        }
        else if (PopupArt.IconOf(type) is { } icon)
        {
            PopupLayout.Picture(rect, "Icon", icon, new Vector2(0, 130)).localScale = new Vector2(type is RewardType.Silver or RewardType.Gold ? 1.5f : 1.3f);
        }
        // With centred rects the three labels stack without gaps: amount from 0 to -80, name from
        // -80 to -150, description from -150 to -280, which is the lower edge of the 560-high
        // card.
        card.Amount = Label(rect, "Amount", new Vector2(0, -40), new Vector2(400, 80), 64, PopupArt.OrangeDeep);
        card.Name = Label(rect, "Name", new Vector2(0, -115), new Vector2(640, 70), 48, PopupArt.Ink);
        card.Description = Label(rect, "Description", new Vector2(0, -215), new Vector2(640, 130), 36, PopupArt.Ink.WithAlpha(0.8f));
        return root;
    }

    /// <summary>
    /// The object name also decides the weight: "Description" is regular and other names are bold,
    /// so renaming a label can change its look. Long texts shrink from fontSize down to 22.
    /// </summary>
    private static XText Label(RectTransform parent, string name, Vector2 at, Vector2 size, int fontSize, Color colour)
    {
        var text = PopupLayout.Text(parent, name, at, size, fontSize, colour, bold: name != "Description");
        text.resizeTextForBestFit = true;
        text.resizeTextMinSize = 22;
        text.resizeTextMaxSize = fontSize;
        return text.gameObject.AddComponent(new XText { Text = text });
    }

    /// <summary>The hero a hero reward unlocks; none for the other types.</summary>
    public static MainCharacter.Skin? HeroOf(RewardType type) => type switch
    {
        RewardType.Robinhood => MainCharacter.Skin.Character_Robinhood,
        RewardType.Warrior => MainCharacter.Skin.Character_Warrior,
        RewardType.King => MainCharacter.Skin.Character_King,
        RewardType.Magician => MainCharacter.Skin.Qoli_Magician,
        RewardType.Wizard => MainCharacter.Skin.Qoli_Wizard,
        _ => null,
    };
}

/// <summary>The texts of a reward card: its name, the amount and what it does.</summary>
public class Reward : Behaviour
{
    public XText? Name;
    public XText? Description;
    public XText? Amount;

    /// <summary>
    /// Labels that are null are skipped. Silver and gold hide the description, and other types
    /// switch it on again, so the same card can take a new reward. A type without an entry in
    /// RewardDescriptions keeps the text already in the label.
    /// </summary>
    public void SetData(C.GameplayConfig.Reward reward)
    {
        if (Name is not null) Name.Value = NameOf(reward.Type);
        if (Amount is not null) Amount.Value = reward.Amount.ToString(CultureInfo.InvariantCulture);
        if (Description is null) return;
        bool currency = reward.Type is RewardType.Silver or RewardType.Gold;
        Description.gameObject.SetActive(!currency);
        if (!currency && RewardDescriptions.TryGetValue(reward.Type, out var key)) Description.Value = TextHelper.GetTextByKey(key);
    }

    /// <summary>
    /// Outside English, boosters take their localised titles and the other types the names of the text table;
    /// in English every name is the type's own.
    /// </summary>
    public static string NameOf(RewardType type)
    {
        if (TextHelper.CurrentLanguage() != SystemLanguage.English)
        {
            // King, for example, gives "reward.name.king". Invariant lower-casing keeps the key
            // the same under cultures with their own casing rules, such as Turkish.
            string key = type switch
            {
                RewardType.Thunderball => "booster_title_1",
                RewardType.Scratching => "booster_title_2",
                RewardType.Purring => "booster_title_3",
                _ => NameKeyPrefix + type.ToString().ToLowerInvariant(),
            };
            // A null or empty translation falls through to the enum name, so the card is not left
            // without a name.
            if (TextHelper.GetTextByKey(key) is { Length: > 0 } name) return name;
        }
        return type.ToString();
    }

    public const string NameKeyPrefix = "reward.name.";
}
