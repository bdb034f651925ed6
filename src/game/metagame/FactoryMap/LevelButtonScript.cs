using System.Numerics;
using Engine;
using Game.Foundation.Data;

namespace Game.Metagame.FactoryMap;

/// <summary>A level's button on a factory: its number, or a lock while the level may not be played yet, and the
/// friends' markers standing on it.</summary>
public sealed class LevelButtonScript : ScaledHolder
{
    public int markerOffset;
    public Text? text;
    public GameObject? imgLock;
    public int MyLevel;
    public bool IsLock;
    public List<GameObject> markerFriend = new();

    public Button? Button => GetComponent<Button>();

    /// <summary>Locks the button unless the level may be played (the area is not consulted).</summary>
    public void setLevelText(int area, int level)
    {
        IsLock = !DataManager.FreeForPlay(area, level);
        imgLock?.SetActive(IsLock);
        if (text != null)
        {
            text.GameObject.SetActive(!IsLock);
            if (!IsLock) text.Value = level.ToString();
        }
        MyLevel = level;
    }

    public void ClearMarkerFriend()
    {
        foreach (var m in markerFriend) EngineObject.Destroy(m);
        markerFriend.Clear();
    }

    public void AddMarkerFriend(GameObject marker) => markerFriend.Add(marker);

    /// <summary>Stacks the friends' markers upwards in steps of 10, from a lift of d above the button.</summary>
    public void UpdateMarkerFriendPosition(float d)
    {
        float y = Transform.LocalPosition.Y;
        for (int i = 0; i < markerFriend.Count; i++)
        {
            var m = markerFriend[i];
            if (!m.IsAlive()) continue;
            var p = m.Transform.LocalPosition;
            m.Transform.LocalPosition = new Vector3(p.X, y + d + 10f * i, p.Z);
        }
    }

    protected override void OnCloned(Component template, CloneMap map)
    {
        base.OnCloned(template, map);
        // Friend markers belong to the placed cell, never to its copies.
        markerFriend = new List<GameObject>();
    }
}
