using System.Numerics;
using Pibo.Engine;
using Pibo.Engine.Skeletal;
using UI;
using Color = Pibo.Engine.Color;

namespace Scenes.Popups;

// The popup's scene: the results panel, and over the whole screen the rank bar and the currencies at the
// top, the fireworks, and the dark wash, light and burst of a rank-up.
public partial class GameOver
{
    private static readonly float[] FireworkDelays = { 0f, 0.35f, 0.7f };

    public static void Register() => PopupLayout.Register<GameOver>(C.Scenes.Popups.GameOver, new Vector2(920, 1080), (popup, panel) =>
    {
        var screen = (RectTransform)panel.parent!;
        panel.anchoredPosition = new Vector2(0, -60);

        popup.animParticle = PopupRigs.Graphic(panel, "animParticle", PopupRigs.Particles, new Vector2(0, 40), new Vector2(900, 900), SkeletonUpdateMode.RealTime);
        popup.animParticle.AnimationName = PopupRigs.ParticlesAnimation;
        popup.animParticle.loop = true;
        popup.animParticle.gameObject.SetActive(false);

        popup.animGameOver = PopupRigs.Graphic(panel, "animGameOver", PopupRigs.Banner, new Vector2(0, 540), new Vector2(820, 150), SkeletonUpdateMode.RealTime);
        // No wider than the ribbon's middle: the sparkle badge on its left would sit on a long title (Japanese).
        var bannerTitle = PopupLayout.Text(popup.animGameOver.rectTransform!, "BannerTitle", Vector2.Zero, new Vector2(340, 110), 60, Color.white, bold: true);
        bannerTitle.resizeTextForBestFit = true;
        bannerTitle.resizeTextMinSize = 32;
        bannerTitle.resizeTextMaxSize = 60;
        bannerTitle.horizontalOverflow = HorizontalWrapMode.Overflow;   // one line, shrunk to fit
        PopupLayout.Keyed(bannerTitle, "gameover.title");
        popup.animGameOver.gameObject.AddComponent(new BoneLabel
        {
            Skeleton = popup.animGameOver, Label = bannerTitle, BoneName = PopupRigs.BannerTitleBone, SlotName = "ribbon",
        });
        popup.animGameOver.gameObject.SetActive(false);

        popup.YourScoreText = PopupLayout.Keyed(PopupLayout.Text(panel, "YourScoreText", new Vector2(0, 330), new Vector2(700, 80), 52, PopupArt.PlumDeep, bold: true), "gameover.yourscore.text");
        popup.ScoreText = PopupLayout.Text(panel, "ScoreText", new Vector2(0, 190), new Vector2(800, 190), 170, PopupArt.Coral, bold: true);
        popup.ScoreText.text = "0";
        var best = PopupLayout.Picture(panel, "BestPlate", PopupArt.Pill(520, 96, PopupArt.Orange), new Vector2(0, 30));
        popup.BestScoreText = PopupLayout.Text(best, "BestScoreText", new Vector2(0, 2), new Vector2(480, 80), 48, Color.white, bold: true);

        var gift = PopupLayout.PillButton(panel, "FreeGiftBt", new Vector2(0, -140), new Vector2(560, 110), PopupArt.Plum, 40);
        PopupLayout.Picture(gift.transform as RectTransform ?? panel, "FreeGiftIcon", PopupArt.Present(), new Vector2(-230, 6)).localScale = new Vector2(0.62f);
        popup.FreeGiftBt = gift;
        popup.FreeGiftDayText = gift.OptText;
        PopupLayout.Keyed(PopupLayout.Text(gift.transform as RectTransform ?? panel, "FreeGiftCaption", new Vector2(40, 78), new Vector2(440, 50), 34, PopupArt.Plum, bold: true), "gameover.freegift.text");
        if (gift.OptText is { } dayText) dayText.rectTransform!.anchoredPosition = new Vector2(40, 4);
        gift.gameObject.SetActive(false);

        popup.ReplayBt = PopupLayout.PillButton(panel, "ReplayBt", new Vector2(0, -370), new Vector2(560, 170), PopupArt.Green, 64);
        PopupLayout.Keyed(popup.ReplayBt.OptText!, "gameover.replay.button");

        var fireworks = GameObject.CreateUI("Fireworks", screen).rectTransform!;
        fireworks.sizeDelta = Vector2.Zero;
        var list = new List<EffectFirework>();
        for (int i = 0; i < FireworkDelays.Length; i++)
        {
            var holder = GameObject.CreateUI("Firework" + i, fireworks).rectTransform!;
            holder.sizeDelta = Vector2.Zero;
            var effect = holder.gameObject.AddComponent<EffectFirework>();
            effect.TimeDelay = FireworkDelays[i];
            effect.skeletonFirework = PopupRigs.Graphic(holder, "skeletonFirework", PopupRigs.Firework,
                new Vector2(-300 + 300 * i, 500 + 120 * (i % 2)), new Vector2(340, 340), SkeletonUpdateMode.RealTime);
            holder.gameObject.SetActive(false);
            list.Add(effect);
        }
        popup.ListFirework = list.ToArray();
        // The fireworks and the banner's ribbon first show once the count-up ends, about a second in. Clear
        // copies of their art, drawn from the popup's first frame at the size they start at, have it made
        // while the popup opens instead of in that frame.
        var fireworkArt = PopupRigs.Graphic(fireworks, "FireworkArt", PopupRigs.Firework, new Vector2(-300, 500), new Vector2(340, 340), SkeletonUpdateMode.RealTime);
        fireworkArt.readyWhileClear = true;
        var ribbonArt = PopupLayout.Picture(fireworks, "RibbonArt", PopupRigs.BannerRibbon, new Vector2(0, 540)).GetComponent<Image>()!;
        ribbonArt.color = Color.clear;
        ribbonArt.readyWhileClear = true;
        // The banner's own art too, held at its first pose: its rig tells the renderer how large each part grows,
        // so rays not made yet are made here at the size the banner shows them, and a spare is kept for the
        // larger texture a rank-up's burst makes them again on.
        var bannerArt = PopupRigs.Graphic(panel, "BannerArt", PopupRigs.Banner, new Vector2(0, 540), new Vector2(820, 150), SkeletonUpdateMode.Manual);
        bannerArt.AnimationName = PopupRigs.BannerAct;
        bannerArt.color = Color.clear;
        bannerArt.readyWhileClear = true;

        var wash = GameObject.CreateUI("BgClaimReward", screen);
        wash.rectTransform!.Stretch();
        popup.BgClaimReward = wash.AddComponent<Image>();
        popup.BgClaimReward.color = new Color(0.08f, 0.05f, 0.12f, 0);
        wash.SetActive(false);

        popup.EffectLightNewRank = PopupRigs.Graphic(screen, "EffectLightNewRank", PopupRigs.RankLight, RankBarHome, new Vector2(420, 420), SkeletonUpdateMode.RealTime);
        popup.EffectLightNewRank.AnimationName = PopupRigs.LightAnimation;
        popup.EffectLightNewRank.loop = true;
        popup.EffectLightNewRank.transform.localScale = Vector2.Zero;

        // The burst plays behind the bar while it stands in the middle.
        popup.EffectFireworkNewRank = PopupRigs.Graphic(screen, "EffectFireworkNewRank", PopupRigs.RankBurst, Vector2.Zero, new Vector2(600, 600), SkeletonUpdateMode.RealTime);
        popup.EffectFireworkNewRank.gameObject.SetActive(false);
        PopupLayout.Picture(screen, "TopStrip", PopupArt.TopStrip(), new Vector2(0, 835)).SetSiblingIndex(1);
        popup.rankProcess = RankProcess.Create(screen, "rankProcess", RankBarHome);
        popup.lbSliverFish = PopupLayout.Counter(screen, "lbSliverFish", false, new Vector2(100, 817));
        popup.lbGoldFish = PopupLayout.Counter(screen, "lbGoldFish", true, new Vector2(375, 817));

        // The row of round buttons under the panel.
        var kinds = new[] { "share", "score", "rate", "shop", "noads" };
        var buttons = new XButton[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            var icon = PopupLayout.Picture(screen, kinds[i] switch { "share" => "ShareBt", "score" => "ScoreBt", "rate" => "RateBt", "shop" => "ShopBt", _ => "RemoveAdsBt" },
                ShopArt.RoundIcon(kinds[i]), new Vector2(-340 + 170 * i, -685));
            // Above the banner's strip at the bottom of the screen.
            icon.localScale = new Vector2(0.82f);
            var image = icon.GetComponent<Image>()!;
            image.raycastTarget = true;
            buttons[i] = icon.gameObject.AddComponent(new XButton { OptButton = icon.gameObject.AddComponent<Button>(), OptImage = image });
        }
        (popup.ShareBt, popup.ScoreBt, popup.RateBt, popup.ShopBt, popup.RemoveAdsBt) = (buttons[0], buttons[1], buttons[2], buttons[3], buttons[4]);

    });
}
