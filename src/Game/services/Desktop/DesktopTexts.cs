/// <summary>The desktop build's own texts for the pages a phone channel would show.</summary>
public static class DesktopTexts
{
    public const string PrivacyPolicy =
        "《骷髅围城》桌面版不收集、不上传任何个人信息。\n" +
        "游戏进度、设置与统计记录只保存在本机的用户数据文件夹中，你可以随时删除。\n" +
        "游戏中的广告均为本地演示内容，不会访问网络。";

    public const string UserAgreement =
        "欢迎游玩《骷髅围城》。\n" +
        "本游戏仅供个人娱乐使用，请合理安排游戏时间，注意休息。\n" +
        "继续游戏即表示你同意以上内容。";
}
