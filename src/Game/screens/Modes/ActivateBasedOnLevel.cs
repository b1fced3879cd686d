using Engine;

namespace VelkinKit;

/// <summary>Switches on the objects meant for the opened level number; the others are left as they are.</summary>
public sealed class ActivateBasedOnLevel : Component
{
    public Data[] activationElements = [];

    protected override void Awake()
    {
        var level = ProgressManager.OpenedLevelNumber;
        for (var i = 0; i < activationElements.Length; i++)
        {
            var element = activationElements[i];
            if (element is not null && element.levelNumber == level)
            {
                element.target?.SetActive(true);
            }
        }
    }

    [Serializable]
    public sealed class Data
    {
        public int levelNumber;
        public GameObject? target;
    }
}
