using Profile;
using Utils;
using ZTask;
using ZZ;

namespace Scenes.Popups;

/// <summary>
/// The choice between the cloud's progress and this device's, run alike by its two openers (the board and the
/// settings): the choice popup, then 0.25 s later the confirmation with the chosen record, whose confirm applies
/// the cloud record or pushes the local one. While it runs the opener shows no second conflict dialog; closing
/// the confirmation without confirming ends it too, so a later conflict can be settled.
/// </summary>
public sealed class CloudConflict
{
    public const float ConfirmDelay = 0.25f;
    private readonly Action? _afterCloudApplied;

    /// <param name="afterCloudApplied">the opener's own step once the cloud record has been applied</param>
    public CloudConflict(Action? afterCloudApplied = null) => _afterCloudApplied = afterCloudApplied;

    /// <summary>A conflict dialog of this opener is up.</summary>
    public bool Showing { get; private set; }

    /// <summary>Opens the choice popup.</summary>
    public void Open()
    {
        Showing = true;
        SceneManager.View(C.Scenes.Popups.ProgressSyncSaveGame, false, true, new ProgressSyncSaveGame.ProgressSyncSaveGameData
        {
            OnLoadDataFromCloudClicked = () => confirm(useCloud: true),
            OnLoadDataFromLocalClicked = () => confirm(useCloud: false),
        }, true);
    }

    private void confirm(bool useCloud)
    {
        if (!Showing) return;
        TaskManager.DoSecondsAfter(() =>
        {
            var cloud = G.CloudDataHelper;
            if (cloud is null)
            {
                Showing = false;
                return;
            }
            SceneManager.View(C.Scenes.Popups.ConfimSyncSaveGame, false, true, new ConfimSyncSaveGame.ConfimSyncSaveGameData
            {
                CloudData = useCloud ? cloud.CloudProfile : cloud.CurrentProfile,
                OnConfirmClicked = () =>
                {
                    UserHelper.SetDidShowSyncDataPopUp(true);
                    if (useCloud)
                    {
                        if (cloud.CloudProfile is { } record) cloud.ApplyProfile(record);
                        Showing = false;
                        _afterCloudApplied?.Invoke();
                    }
                    else
                    {
                        cloud.PushDataToCloud();
                        Showing = false;
                    }
                },
                OnHidden = _ => Showing = false,
            }, true);
        }, ConfirmDelay);
    }
}
