using Engine;

public partial class WavesNotificationUI
{
    /// <summary>One banner of the wave notifications: what to show, where, for how long.</summary>
    [Serializable]
    public sealed class Notification
    {
        public GameObject? Content;
        public int PlacementIndex;
        /// <summary>Real seconds between placing the banner and showing it.</summary>
        public float Delay;
        /// <summary>Game seconds the banner stays; 0 or less hides it at once.</summary>
        public float HidingTime;
        /// <summary>When above 0, the banner is dropped unless at least this much wave delay remains.</summary>
        public float MinShowingTime;
        public bool ShowIntersitial;
        public Action? OnDisplay;

        public Notification()
        {
        }

        public Notification(GameObject? content, int placementIndex, float delay, float hidingTime, float minShowingTime, bool showIntersitial, Action? onDisplay)
        {
            Content = content;
            PlacementIndex = placementIndex;
            Delay = delay;
            HidingTime = hidingTime;
            MinShowingTime = minShowingTime;
            ShowIntersitial = showIntersitial;
            OnDisplay = onDisplay;
        }

        public Notification Copy() => new(Content, PlacementIndex, Delay, HidingTime, MinShowingTime, ShowIntersitial, OnDisplay);
    }
}
