/// <summary>One record of the channel configuration file; keys missing from the file keep these defaults.</summary>
[Serializable]
public sealed class ChannelConfig
{
#pragma warning disable IDE1006 // spelled as the keys of the configuration file
    public string channel = "";
    public int initCoin;
    public int initGems;
    public bool iap = true;
    public bool skipIAP;
    public bool notify = true;
    public bool oppoHutui;
    public bool allUnlock;
    public bool wxLogin;
    public bool skipAd;
    public bool skipPlaqueAd;
    public bool tool;
    public string contact_us = "";
#pragma warning restore IDE1006
}
