using System.Text.Json.Serialization;
using Engine;
using Engine.Web;

/// <summary>The channel configuration file: one record per channel, "def" for the fallback.</summary>
[Serializable]
public sealed class GameConfigs
{
#pragma warning disable IDE1006 // spelled as the configuration file and the other screens know them
    public ChannelConfig[] configs = [];

    [JsonIgnore]
    public Dictionary<string, ChannelConfig> dictConfigs = new(StringComparer.Ordinal);

    private static ChannelConfig? builtInDefault;
    private static ChannelConfig? channelCfg;

    /// <summary>A record with the built-in defaults, made once.</summary>
    public static ChannelConfig defaultChannelConfig => builtInDefault ??= new ChannelConfig();

    /// <summary>The record of the running channel, chosen on the first read once a configuration is loaded.</summary>
    public static ChannelConfig channelConfig
    {
        get
        {
            if (channelCfg is not null)
            {
                return channelCfg;
            }

            var loaded = NetServe.gameConfig;
            if (loaded is null)
            {
                // Nothing is remembered: a read after the file has loaded chooses again.
                Log.Info("channel config (no configuration loaded): " + JsonUtil.ToJson(defaultChannelConfig));
                return defaultChannelConfig;
            }

            channelCfg = loaded.GetConfigOfChannel();
            Log.Info("channel " + Platform.GetChannel() + " config: " + JsonUtil.ToJson(channelCfg));
            return channelCfg;
        }
    }
#pragma warning restore IDE1006

    public static void ResetStatics() => channelCfg = null;

    /// <summary>The record of <see cref="Platform.GetChannel"/>, else the "def" record, else the built-in default.</summary>
    public ChannelConfig GetConfigOfChannel()
    {
        configs ??= [];
        if (configs.Length > 0 && dictConfigs.Count == 0)
        {
            foreach (var config in configs)
            {
                if (config is not null && !string.IsNullOrWhiteSpace(config.channel))
                {
                    dictConfigs[config.channel] = config;
                }
            }
        }

        if (dictConfigs.TryGetValue(Platform.GetChannel() ?? "", out var mine))
        {
            return mine;
        }

        return dictConfigs.TryGetValue("def", out var fallback) ? fallback : defaultChannelConfig;
    }
}
