/*
 * Registers the kit's asset types and an audio clip converter with the resource registry.
 * KitStartup calls it before VelkinSettings loads its modules, since those assets need their type
 * names known by then.
 */
using Engine.Assets;

namespace VelkinKit;

/// <summary>Names the kit's data-asset types so JSON assets can say what they are with "$type".</summary>
public static class KitAssetTypes
{
    public static void Register(ResourceRegistry registry)
    {
        // The name comes from the class through nameof, so renaming a class also changes the
        // "$type" that JSON assets must carry.
        registry.RegisterType<ProjectSetupSettings>(nameof(ProjectSetupSettings));
        registry.RegisterType<GlobalManagersSettings>(nameof(GlobalManagersSettings));
        registry.RegisterType<ProgressManagerSettings>(nameof(ProgressManagerSettings));
        registry.RegisterType<SceneManagerSettings>(nameof(SceneManagerSettings));
        registry.RegisterType<PerformanceSettings>(nameof(PerformanceSettings));
        registry.RegisterType<VelkinDebuggerSettings>(nameof(VelkinDebuggerSettings));
        registry.RegisterType<ScriptableFloat>(nameof(ScriptableFloat));
        registry.RegisterType<Currency>(nameof(Currency));
        registry.RegisterType<ResettableBridge>(nameof(ResettableBridge));
        registry.RegisterType<SFXPlayerSettings>(nameof(SFXPlayerSettings));
        registry.RegisterType<SFXClipContainerSO>(nameof(SFXClipContainerSO));
        registry.RegisterType<DamageTextUIColors>(nameof(DamageTextUIColors));
        registry.AddConverter(new AudioClipJsonConverter());
    }
}
