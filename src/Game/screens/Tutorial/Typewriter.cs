/*
 * Reveals textToType one character at a time by growing a buffer and copying it to the TextLabel.
 * Start finds the label and may begin typing; StartTyping can be called again at any time and
 * begins from an empty label. The typing routine owns the buffer, so one routine runs at a time.
 */
using System.Collections;
using System.Text;
using Engine;
using Engine.Audio;
using Engine.UI;
using VelkinKit;

namespace VUvedarUvorAdi;

/// <summary>Types a text letter by letter into the label on its object, with a click per letter.</summary>
public sealed class Typewriter : Component
{
    public string textToType = "";
    public bool playOnStart = true;
    public float startAfter;
    public float durationBetweenLetters = 0.025f;
    public AudioClip? clickSFX;

    /// <summary>True while the label types in the world (a world-space canvas), false for a screen label.</summary>
    public bool normalTextMesh = true;

    private readonly StringBuilder curText = new();
    private TextLabel? target;
    private Routine? typing;

    public string CurrentText => curText.ToString();

    protected override void Start()
    {
        target = GetComponent<TextLabel>();
        // The pattern also matches a missing rect or canvas, so those count as a screen label too.
        if (GetComponent<RectTransform>()?.Canvas?.RootCanvas is not { renderMode: RenderMode.WorldSpace })
        {
            normalTextMesh = false;
        }

        if (playOnStart)
        {
            StartTyping();
        }
    }

    public void StartTyping()
    {
        // Two routines would mix their letters in the shared buffer.
        StopRoutine(typing);
        typing = StartRoutine(Type());
    }

    private IEnumerator Type()
    {
        curText.Clear();
        Show();
        if (startAfter > 0f)
        {
            yield return new WaitForSeconds(startAfter);
        }

        // Taken once, so a change to textToType shows at the next StartTyping. At 0.025 s, 40
        // letters take at least one second.
        var text = textToType ?? "";
        for (var i = 0; i < text.Length; i++)
        {
            curText.Append(text[i]);
            Show();
            if (clickSFX is not null)
            {
                SFXPlayer.Play(clickSFX, 1f, 1f, 0f, 0f, false);
            }

            yield return new WaitForSeconds(durationBetweenLetters);
        }

        typing = null;
    }

    private void Show()
    {
        // Covers a StartTyping call made before Start has looked up the label.
        target ??= GetComponent<TextLabel>();
        if (target is not null)
        {
            target.text = curText.ToString();
        }
    }
}
