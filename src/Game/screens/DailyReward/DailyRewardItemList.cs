using Pibo.Engine;
using ZPool;

namespace UI.DailyReward;

/// <summary>The calendar: one <see cref="DailyRewardItem"/> per record, copied from the item template in record order.</summary>
public class DailyRewardItemList : XList<DailyRewardItem>
{
    public const string ItemTemplatePath = "Prefabs/DailyRewardItem";

    private List<Data.DailyRewardItem> _data = new();

    public List<Data.DailyRewardItem> Data
    {
        get => _data;
        set => _data = value ?? new List<Data.DailyRewardItem>();
    }

    public void fillData()
    {
        removeAllItems();
        var template = Assets.GetAsset<Template>(ItemTemplatePath);
        if (template is null)
        {
            Log.Error("DailyReward: the item template '" + ItemTemplatePath + "' is missing; the calendar stays empty");
            return;
        }
        // The list copies items of a built one, so one prototype is built from the template and dropped after.
        var prototype = template.Instantiate(Parent ?? transform).GetComponent<DailyRewardItem>();
        if (prototype is null)
        {
            Log.Error("DailyReward: the item template '" + ItemTemplatePath + "' has no calendar item");
            return;
        }
        try
        {
            foreach (var record in _data)
            {
                var item = addItem(prototype);
                item.DailyRewardItemData = record;
            }
        }
        finally { DestroyImmediate(prototype.gameObject); }
        ActiveAllItem();
    }

    public void RemoveAllItems() => removeAllItems();

    /// <summary>Fills again the item whose record has this id.</summary>
    public void RefreshData(int rewardId)
    {
        for (int i = 0; i < Count; i++)
        {
            var item = GetItem(i);
            if (item.DailyRewardItemData?.Id == rewardId) item.RefreshData();
        }
    }
}
