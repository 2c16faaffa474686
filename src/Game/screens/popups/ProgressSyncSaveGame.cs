/*
 * Lets the player pick one of two saved profiles by wiring two cards to actions that the opener
 * supplies. Register builds the cards, OnActive stores the payload and fills them, OnShown
 * attaches the click handlers and OnHidden takes them off. Loading a profile is left wholly to the
 * opener's action, which runs after the popup has been told to close.
 */
using System.Numerics;
using Pibo.Engine;
using UI;
using ZZ;

namespace Scenes.Popups;

/// <summary>The cloud's progress beside this device's, each on a card with a load button; there is no other way out.</summary>
public class ProgressSyncSaveGame : Controller
{
    public class ProgressSyncSaveGameData : ZZ.Data
    {
        public Action? OnLoadDataFromCloudClicked;
        public Action? OnLoadDataFromLocalClicked;
    }

    public SyncSaveGameData? SyncSaveGameDataCloud, SyncSaveGameDataLocal;
    public bool IsUseLocal { get; set; }

    private ProgressSyncSaveGameData? _data;
    /// <summary>
    /// Built once and kept, because the -= in OnHidden removes only a delegate equal to the one
    /// added; a new lambda there would leave the old handler on the card.
    /// </summary>
    private readonly Action _cloud, _local;

    public ProgressSyncSaveGame()
    {
        // The payload is read at the click, not here, so the handlers can exist before OnActive
        // has delivered one. Without an action the click only closes the popup.
        _cloud = () => choose(_data?.OnLoadDataFromCloudClicked);
        _local = () => choose(_data?.OnLoadDataFromLocalClicked);
    }

    public override string SceneName() => C.Scenes.Popups.ProgressSyncSaveGame;

    public override void OnActive(ZZ.Data? data)
    {
        // A null payload keeps the one from the former activation; a payload of another type fails
        // at the cast.
        if (data is not null) _data = (ProgressSyncSaveGameData)data;
        SyncSaveGameDataCloud?.FillData(G.CloudDataHelper?.CloudProfile);
        SyncSaveGameDataLocal?.FillData(G.CloudDataHelper?.CurrentProfile);
    }

    public override void OnShown()
    {
        IsUseLocal = true;
        if (SyncSaveGameDataCloud is not null) SyncSaveGameDataCloud.OnLoadDataClick += _cloud;
        if (SyncSaveGameDataLocal is not null) SyncSaveGameDataLocal.OnLoadDataClick += _local;
    }

    public override void OnHidden()
    {
        if (SyncSaveGameDataCloud is not null) SyncSaveGameDataCloud.OnLoadDataClick -= _cloud;
        if (SyncSaveGameDataLocal is not null) SyncSaveGameDataLocal.OnLoadDataClick -= _local;
    }

    /// <summary>The cloud card's load button.</summary>
    public void UseCloud() => _cloud();

    /// <summary>The local card's load button.</summary>
    public void UseLocal() => _local();

    /// <summary>The popup closes first, then the opener's action runs.</summary>
    private static void choose(Action? action)
    {
        SceneManager.Close(true);
        action?.Invoke();
    }

    public static void Register() => PopupLayout.Register<ProgressSyncSaveGame>(C.Scenes.Popups.ProgressSyncSaveGame, new Vector2(980, 1180), (popup, panel) =>
    {
        PopupLayout.Keyed(PopupLayout.Ribbon(panel, "Title"), "sync.title");
        popup.SyncSaveGameDataCloud = SyncCards.Card(panel, "Cloud", new Vector2(-232, -40), "sync.cloud.text", "sync.load.button");
        popup.SyncSaveGameDataLocal = SyncCards.Card(panel, "Local", new Vector2(232, -40), "sync.local.text", "sync.load.button");
    });
}
