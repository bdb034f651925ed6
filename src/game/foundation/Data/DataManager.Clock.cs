using Game.Foundation.Timing;

namespace Game.Foundation.Data;

public static partial class DataManager
{
    /// <summary>Brings the record's wait stamps that lie ahead of the clock back to now (a clock set ahead, then
    /// back), so that no hourly, harvest or time-bonus wait runs longer than its length; returns now.</summary>
    public static int StampsNotAhead()
    {
        int now = Epoch.CurrentSeconds;
        StampsNotAhead(Data, now);
        return now;
    }

    static void StampsNotAhead(DataInfo d, int now)
    {
        d.hourlyBonusBegin = Epoch.NotAhead(d.hourlyBonusBegin, now);
        d.timeHarvestBegin = Epoch.NotAhead(d.timeHarvestBegin, now);
        d.timeBonusCoinBegin = Epoch.NotAhead(d.timeBonusCoinBegin, now);
    }
}
