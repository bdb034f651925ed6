using Engine;
using Game.Foundation.Data;

namespace Game.Metagame.FactoryMap;

/// <summary>Fills the strip on the map's first frame, opening on the current area's factory.</summary>
public sealed class InitOnFactoriesStart : Behaviour
{
    public int totalCount = -1;
    /// <summary>Opens on the current area's cell (the factory map); else on the first.</summary>
    public bool openOnCurrentArea = true;

    protected override void Start()
    {
        var loop = GetComponent<LoopFactories>();
        if (loop == null) return;
        loop.SetTotalCount(totalCount);
        loop.RefillCells(openOnCurrentArea ? StartIndex(DataManager.Data.currentArea, totalCount) : 0);
    }

    /// <summary>The 0-based factory to open on: the current area's, or the first when that is out of the row.</summary>
    public static int StartIndex(int currentArea, int totalCount)
    {
        int a = currentArea - 1;
        return a >= 0 && a < totalCount ? a : 0;
    }
}
