using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using static C.GameplayConfig;
using Object = Pibo.Engine.Object;

namespace Gameplay;

/// <summary>
/// The hub's layers and art. A play scene may set any of the hub's templates, containers and visuals; the
/// rest come from the game's own effect art, on layers the hub lays over the board: one in board units
/// above the blocks (flashes, beams, the danger frame) and one over the whole board for banners and flights.
/// </summary>
public partial class EffectController
{
    public const string BoardLayerName = "EffectLayer";
    public const string BannerLayerName = "EffectBanners";
    public const string UnderLayerName = "EffectUnder";
    /// <summary>Where the combo sparks fly when the scene names no target: above the board.</summary>
    public static readonly Vector2 DefaultPlusMoveTarget = new(540, 1700);
    private static readonly Vector2 BoardSize = new(8 * Block.GameSizePerUnit, 10 * Block.GameSizePerUnit);

    private bool _setUp;

    /// <summary>Fills in whatever the scene left unset; runs once, at the first effect or the first frame.</summary>
    internal void EnsureSetUp()
    {
        if (_setUp || IsDestroyed) return;
        _setUp = true;
        try { SetUpDefaults(); }
        catch (Exception e) { Log.Exception(e, "EffectController: set-up of the effect layers failed"); }
    }

    private void SetUpDefaults()
    {
        _clearRowEffect ??= EffectTemplates.Load(EffectTemplates.ClearRow);
        _scoreRowEffect ??= EffectTemplates.Load(EffectTemplates.ScoreBlock);
        for (int i = 0; i < _lightingEffects.Length; i++) _lightingEffects[i] ??= EffectTemplates.Load(EffectTemplates.Lighting(i + 1));
        _highLightEffect ??= EffectTemplates.Load(EffectTemplates.Highlight);
        _actLightingEffect ??= EffectTemplates.Load(EffectTemplates.ActLighting);
        _endLightingEffect ??= EffectTemplates.Load(EffectTemplates.EndLighting);
        _comboEffectPrefab ??= EffectTemplates.Load(EffectTemplates.Combo(SystemLanguage.English));
        _comboEffectRussianPrefab ??= EffectTemplates.Load(EffectTemplates.Combo(SystemLanguage.Russian));
        _comboEffectJapanesePrefab ??= EffectTemplates.Load(EffectTemplates.Combo(SystemLanguage.Japanese));
        _comboEffectChinesePrefab ??= EffectTemplates.Load(EffectTemplates.Combo(SystemLanguage.ChineseSimplified));
        _comboEffectJFrenchPrefab ??= EffectTemplates.Load(EffectTemplates.Combo(SystemLanguage.French));
        _comboEffectGermanPrefab ??= EffectTemplates.Load(EffectTemplates.Combo(SystemLanguage.German));
        _comboEffectKoreanPrefab ??= EffectTemplates.Load(EffectTemplates.Combo(SystemLanguage.Korean));
        _bestScoreEffectPrefab ??= EffectTemplates.Load(EffectTemplates.BestScore(SystemLanguage.English));
        _bestScoreEffectRussianPrefab ??= EffectTemplates.Load(EffectTemplates.BestScore(SystemLanguage.Russian));
        _bestScoreEffectJapanesePrefab ??= EffectTemplates.Load(EffectTemplates.BestScore(SystemLanguage.Japanese));
        _bestScoreEffectChinesePrefab ??= EffectTemplates.Load(EffectTemplates.BestScore(SystemLanguage.ChineseSimplified));
        _bestScoreEffectFrenchPrefab ??= EffectTemplates.Load(EffectTemplates.BestScore(SystemLanguage.French));
        _bestScoreEffectGermanPrefab ??= EffectTemplates.Load(EffectTemplates.BestScore(SystemLanguage.German));
        _bestScoreEffectKoreanPrefab ??= EffectTemplates.Load(EffectTemplates.BestScore(SystemLanguage.Korean));
        _startGameEffectPrefab ??= EffectTemplates.Load(EffectTemplates.StartGame);
        _gameOverTextEffectPrefab ??= EffectTemplates.Load(EffectTemplates.GameOverText);
        _plusMoveEffectPrefab ??= EffectTemplates.Load(EffectTemplates.PlusMove);
        _hintPrefab ??= EffectTemplates.Load(EffectTemplates.Hint);
        _explosionEffectPrefab ??= EffectTemplates.Load(EffectTemplates.Explosion);

        if (_clearRowEffParent is null || _endLightingParent is null || _warningEffect is null)
        {
            var boardLayer = _clearRowEffParent as RectTransform ?? _endLightingParent as RectTransform ?? BoardLayer();
            _clearRowEffParent ??= boardLayer;
            _endLightingParent ??= boardLayer;
            _warningEffect ??= Warning(boardLayer);
        }
        if (_comboEffectParent is null || _gameOverTextEffectParent is null || _plusMoveEffectParent is null
            || _plusMoveEffectTarget is null || _levelUpEffect is null || _lightingEffect is null)
        {
            var banners = _comboEffectParent as RectTransform ?? BannerLayer();
            _comboEffectParent ??= banners;
            _gameOverTextEffectParent ??= banners;
            _plusMoveEffectParent ??= banners;
            _plusMoveEffectTarget ??= Anchor("PlusMoveTarget", banners, DefaultPlusMoveTarget);
            _levelUpEffect ??= LevelUps(banners);
            _lightingEffect ??= LightningBolts(banners);
        }
        SetUpBoosterDefaults();
        ReadyFirstEffects();
    }

    /// <summary>
    /// Clear copies of the art the first row clears show (the row's flash, the first combo's banner, the
    /// new best score's plate and crown), drawn from the screen's first frame at the largest size each is
    /// drawn at, so their textures are made while the screen opens, not in the frame a first game clears its
    /// first rows in. The combo's rosette needs a texture of its own there (1-4 ms to make in play).
    /// </summary>
    private void ReadyFirstEffects()
    {
        if (_clearRowEffParent is RectTransform board) ClearPicture(board, EffectArt.RowFlash());
        if (_comboEffectParent is not RectTransform banners) return;
        // Held at its first pose: the skeleton tells the renderer how large each part grows in the animation.
        var combo = GameObject.CreateUI("ComboArt", banners).AddComponent<SkeletonAnimation>();
        combo.UpdateMode = SkeletonUpdateMode.Manual;
        combo.skeletonDataAsset = EffectRigs.Combo;
        if (ComboAnimations.TryGetValue(RowCountToCombo[0], out var names) && names.Count > 0) combo.AnimationName = names[0];
        combo.color = Color.clear;
        combo.readyWhileClear = true;
        combo.raycastTarget = false;
        ClearPicture(banners, EffectArt.BestPlate());
        ClearPicture(banners, EffectArt.Crown());
    }

    // At natural size: the banners that show it grow no more than a pop's overshoot past it.
    private static void ClearPicture(RectTransform parent, Sprite sprite)
    {
        var go = GameObject.CreateUI("ReadyArt_" + sprite.name, parent);
        go.rectTransform!.sizeDelta = new Vector2(sprite.Width, sprite.Height);
        var image = go.AddComponent<Image>();
        image.sprite = sprite;
        image.color = Color.clear;
        image.raycastTarget = false;
        image.readyWhileClear = true;
    }

    // The booster, skill, bomb and gift visuals; their buttons and counters are the play screen's, and where
    // the scene names none an anchor stands where the screen puts them.
    private void SetUpBoosterDefaults()
    {
        _giftBlockRwEffectPrefab ??= BoosterTemplates.Load(BoosterTemplates.Card);
        var banners = _comboEffectParent as RectTransform ?? BannerLayer();
        if (_scratchingEffect is null || _purringEffect is null || _bomExplosionEffect is null)
        {
            var under = UnderLayer();
            _scratchingEffect ??= Visual<ScratchingEffect>("ScratchingEffect", banners, e =>
            {
                e._scratchingBoosterPrefab = BoosterTemplates.Load(BoosterTemplates.Claw);
                e._scratchingLaunchPrefab = BoosterTemplates.Load(BoosterTemplates.ScratchStreak);
                e._scratchingExplosivePrefab = BoosterTemplates.Load(BoosterTemplates.ScratchBurst);
                e._glowPrefab = BoosterTemplates.Load(BoosterTemplates.ScratchGlow);
                e._boosterParentUnder = under;
                e._boosterParentAbove = banners;
                e._scratchingBtnTransform = ScratchingButton ?? Anchor("ScratchingButton", banners, PlayLayout.ScratchingButton);
            });
            _purringEffect ??= Visual<PurringEffect>("PurringEffect", banners, e =>
            {
                e._moveEffectPrefab = BoosterTemplates.Load(BoosterTemplates.Butterfly);
                e._explosivePrefab = BoosterTemplates.Load(BoosterTemplates.PurrBurst);
                e._glowPrefab = BoosterTemplates.Load(BoosterTemplates.PurrGlow);
                e._boosterParentUnder = under;
                e._boosterParentAbove = banners;
                e._purringBtnTransform = PurringButton ?? Anchor("PurringButton", banners, PlayLayout.PurringButton);
            });
            _bomExplosionEffect ??= Visual<BomExplosionEffect>("BomExplosionEffect", banners, e =>
            {
                e._airIceMovePrefab = BoosterTemplates.Load(BoosterTemplates.IceGust);
                e._lightStreaksPrefab = BoosterTemplates.Load(BoosterTemplates.LightStreak);
                e._snowFlakesPrefab = BoosterTemplates.Load(BoosterTemplates.Flakes);
                e._parent = banners;
            });
        }
        _electricSkillEffect ??= Visual<ElectricSkillEffect>("ElectricSkillEffect", banners, e =>
        {
            e._moveEffectPrefab = BoosterTemplates.Load(BoosterTemplates.ElectricOrb);
            e._parent = banners;
        });
        _freezeSkillEffect ??= Visual<FreezeSkillEffect>("FreezeSkillEffect", banners, e =>
        {
            e._moveEffectPrefab = BoosterTemplates.Load(BoosterTemplates.FreezeOrb);
            e._freezeEffectPrefab = BoosterTemplates.Load(BoosterTemplates.FreezeSlab);
            e._breakEffectPrefab = BoosterTemplates.Load(BoosterTemplates.FreezeBreak);
            e._parent = banners;
            e._targetTranform = Anchor("FreezeTarget", banners, PlayLayout.NextRowStrip);
        });
        if (Object.Alive(_electricSkillEffect)) _electricSkillEffect!._mainCharacter ??= Hero;
        if (Object.Alive(_freezeSkillEffect)) _freezeSkillEffect!._mainCharacter ??= Hero;

        _giftBlockRwEffectParent ??= banners;
        _giftBlockRwEffectTarget1 ??= Anchor("GiftTargetBoard", banners, PlayLayout.BoardCentre);
        _giftBlockRwEffectTarget2 ??= Anchor("GiftTargetHolder", banners, PlayLayout.GiftHolderCentre);
        _giftBlockRwEffectSilver ??= Anchor("GiftSlotSilver", banners, PlayLayout.SilverCounter);
        _giftBlockRwEffectGold ??= Anchor("GiftSlotGold", banners, PlayLayout.GoldCounter);
        _giftBlockRwEffectThunderball ??= Anchor("GiftSlotLighting", banners, PlayLayout.LightingButton);
        _giftBlockRwEffectScratching ??= Anchor("GiftSlotScratching", banners, PlayLayout.ScratchingButton);
        _giftBlockRwEffectPurring ??= Anchor("GiftSlotPurring", banners, PlayLayout.PurringButton);
        _giftBoxEffectBegin ??= Anchor("GiftBoxBegin", banners, PlayLayout.GiftBox);
    }

    private static T Visual<T>(string name, RectTransform parent, Action<T> wire) where T : Behaviour, new()
    {
        var go = GameObject.CreateUI(name, parent);
        go.SetActive(false);
        var visual = go.AddComponent<T>();
        wire(visual);
        go.SetActive(true);
        return visual;
    }

    /// <summary>A layer in board units just under the blocks, for what bursts where blocks have gone.</summary>
    private RectTransform UnderLayer()
    {
        var zone = Object.Alive(BlockZone) ? BlockZone : null;
        var layer = GameObject.CreateUI(UnderLayerName, zone?.parent ?? transform).rectTransform!;
        if (zone is null)
        {
            layer.anchorMin = layer.anchorMax = layer.pivot = Vector2.Zero;
            layer.sizeDelta = BoardSize;
            return layer;
        }
        layer.anchorMin = zone.anchorMin;
        layer.anchorMax = zone.anchorMax;
        layer.pivot = zone.pivot;
        layer.sizeDelta = zone.sizeDelta;
        layer.anchoredPosition = zone.anchoredPosition;
        layer.SetSiblingIndex(zone.GetSiblingIndex());
        return layer;
    }

    /// <summary>A layer over the blocks in board units, drawn after them; without a block area, one at the hub's corner.</summary>
    private RectTransform BoardLayer()
    {
        var zone = Object.Alive(BlockZone) ? BlockZone : null;
        var parent = zone?.parent ?? transform;
        var layer = GameObject.CreateUI(BoardLayerName, parent).rectTransform!;
        if (zone is not null)
        {
            layer.anchorMin = zone.anchorMin;
            layer.anchorMax = zone.anchorMax;
            layer.pivot = zone.pivot;
            layer.sizeDelta = zone.sizeDelta;
            layer.anchoredPosition = zone.anchoredPosition;
            layer.localScale = zone.localScale;
            layer.SetSiblingIndex(zone.GetSiblingIndex() + 1);
        }
        else
        {
            layer.anchorMin = layer.anchorMax = layer.pivot = Vector2.Zero;
            layer.sizeDelta = BoardSize;
        }
        return layer;
    }

    /// <summary>A point at the board's centre under the hub, drawn over everything the hub holds.</summary>
    private RectTransform BannerLayer()
    {
        var layer = GameObject.CreateUI(BannerLayerName, transform).rectTransform!;
        layer.sizeDelta = BoardSize;
        var board = (_clearRowEffParent as RectTransform) ?? (Object.Alive(BlockZone) ? BlockZone : null);
        if (board is not null) layer.position = board.TransformPoint(board.rect.center);
        return layer;
    }

    private static WarningEffect Warning(RectTransform boardLayer)
    {
        var go = GameObject.CreateUI("WarningEffect", boardLayer);
        go.SetActive(false);
        go.rectTransform!.Stretch();
        var image = go.AddComponent<Image>();
        var size = boardLayer.rect.size;
        image.sprite = EffectArt.WarningFrame(size.X > 0 ? size.X : BoardSize.X, size.Y > 0 ? size.Y : BoardSize.Y);
        image.color = Color.white with { a = 0 };
        image.raycastTarget = false;
        // Board-sized, it would cost the frame it first flashes in a new texture; made as the game opens instead.
        image.readyWhileClear = true;
        var warning = go.AddComponent<WarningEffect>();
        warning._warning = image;
        go.SetActive(true);
        return warning;
    }

    private static LevelUpEffect LevelUps(RectTransform banners)
    {
        var effect = GameObject.CreateUI("LevelUpEffect", banners).AddComponent<LevelUpEffect>();
        effect._levelUpPrefab = EffectTemplates.Load(EffectTemplates.LevelUp);
        effect._parent = effect.transform;
        return effect;
    }

    private LightingEffect LightningBolts(RectTransform banners)
    {
        var effect = GameObject.CreateUI("LightingEffect", banners).AddComponent<LightingEffect>();
        effect._lightingBoosterPrefab = EffectTemplates.Load(EffectTemplates.LightingBooster);
        effect._boosterParentAbove = banners;
        effect._lightingBtnTransform = LightingButton ?? Anchor("LightingButton", banners, PlayLayout.LightingButton);
        return effect;
    }

    private static Transform Anchor(string name, RectTransform parent, Vector2 worldPosition)
    {
        var anchor = GameObject.CreateUI(name, parent).rectTransform!;
        anchor.sizeDelta = Vector2.Zero;
        anchor.position = worldPosition;
        return anchor;
    }
}
