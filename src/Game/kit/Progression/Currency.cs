/// <summary>A saved value that is specifically a currency (skulls, red skulls).</summary>
public class Currency : VelkinKit.ScriptableFloat
{
}
