using Engine;
using Engine.Effects;
using Engine.UI;

/// <summary>One area on the home screen's turntable: its name, scenery, colours, particles and play button.</summary>
[Serializable]
public sealed class LevelsData
{
    public string name = "";
    public GameObject? environmentHolder;
    public Color groundColor = Color.White;
    public Color patchesColor = Color.White;
    public Color dunesColor = Color.White;
    public ParticleSystem? particles;
    public UIView? playBTNUIE;
}
