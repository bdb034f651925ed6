namespace Game.Foundation.Data;

public static partial class DataManager
{
    /// <summary>Friends who accepted an invitation and whose reward is not claimed yet; never saved.</summary>
    public static readonly List<FriendInfo> AcceptInviteList = new();

    /// <summary>Friends who play, with their levels; never saved.</summary>
    public static readonly List<FriendInfo> ActiveFriendList = new();

    static void ResetFriends()
    {
        AcceptInviteList.Clear();
        ActiveFriendList.Clear();
    }
}
