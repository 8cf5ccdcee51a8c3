/*
 * Schedules a local reminder whenever the application loses focus, and sets up the notification
 * kit at start and on each return.
 */
using Silverback.Platform;
using Silverback.Platform.UI;

namespace Silverback;

/// <summary>The return reminder: when the game loses focus, a local notification with one of the reminder texts is scheduled for three hours later.</summary>
public sealed class TestNotifications : Component
{
    public const string OpenedFromNotification = "The game was opened from a minimised notification";

    public TextLabel? openText;
    public TextLabel? input;
    public string[] messeges = { "Your forest misses its guardian. Come back!", "The soldiers are back in the jungle." };
    public string messege = "";
    public int index;

    protected override void Start()
    {
        // Keeps the object through scene changes, so focus loss is still noticed in later scenes.
        GameObject.DontDestroyOnLoad(GameObject);
        INotificationKit kit = World.GetSystem<AdKits>().Notifications;
        kit.Initialize();
        if (openText is not null) openText.Text = kit.OpenedWithData ?? "";
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        INotificationKit kit = World.GetSystem<AdKits>().Notifications;
        if (hasFocus)
        {
            kit.Initialize();
            return;
        }
        // With no texts there is nothing to pick, so no reminder is scheduled.
        if (messeges is not { Length: > 0 }) return;
        index = World.Random.Range(0, messeges.Length);
        messege = messeges[index];
        // The arguments are hours, minutes and seconds: 180 minutes make the three hours.
        kit.Schedule(AddIds.AppName, messege, new TimeSpan(0, 180, 0), OpenedFromNotification);
    }
}
