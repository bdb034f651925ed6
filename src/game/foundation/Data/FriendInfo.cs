namespace Game.Foundation.Data;

/// <summary>A friend on the game server: the social user id, the name and the level reached.</summary>
public sealed class FriendInfo
{
    public string FriendId { get; set; } = "";
    public string Name { get; set; } = "";
    public int Level { get; set; }

    public FriendInfo() { }

    public FriendInfo(string friendId, string name, int level)
    {
        FriendId = friendId;
        Name = name;
        Level = level;
    }
}
