using Platform.Social;

namespace Game.Services.Social;

/// <summary>The social network's user: id and name, and the address of a user's profile picture.</summary>
public sealed class FacebookUser
{
    public const string PicturePath = "/{0}/picture?height={1}&width={2}";

    public string id { get; private set; }
    public string name { get; private set; }

    public FacebookUser(string id, string name)
    {
        this.id = id;
        this.name = name;
    }

    public void UpdateInfo(string id, string name)
    {
        this.id = id;
        this.name = name;
    }

    public static string getPictureUrl(string userId) => getPictureUrl(userId, 150, 150);

    /// <summary>The id comes from servers: it is escaped, so it stays one path segment of the graph host.</summary>
    public static string getPictureUrl(string userId, int width, int height) =>
        FB.GraphHost + string.Format(PicturePath, Uri.EscapeDataString(userId ?? ""), height, width);
}
