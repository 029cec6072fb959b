using System.Collections;
using Ringside.Game.Platform;

namespace Ringside.Game.Battle;

/// <summary>Types a text into a text widget letter by letter, on game time.</summary>
public sealed class AutoTypeScript : Behaviour
{
    /// <summary>What this class keeps for one world; the static names above and below read the current world's.</summary>
    internal sealed class WorldState
    {
        public AutoTypeScript? instance;
    }

    static WorldState S => World.Current.Part<WorldState>();

    public static ref AutoTypeScript? instance => ref S.instance;

    public TextNode? targetText;
    public string targetString = "";
    /// <summary>Seconds per letter.</summary>
    public float letterInterval = 0.03f;
    public bool autoPlay = true;

    FrameTask? _typing;

    protected internal override void Awake() => instance = this;

    protected internal override void Start()
    {
        targetText ??= Node as TextNode ?? Node.FindDescendant<TextNode>();
        if (autoPlay)
            AutoType(null);
    }

    /// <summary>Types <paramref name="textToWrite"/>, or the current text again when it is empty.</summary>
    public void AutoType(string? textToWrite)
    {
        if (targetText != null)
            targetText.Text = "";
        if (!string.IsNullOrEmpty(textToWrite))
            targetString = textToWrite;
        StopTask(_typing);
        _typing = StartTask(Typing());
    }

    IEnumerator Typing()
    {
        for (int i = 0; i <= targetString.Length; i++)
        {
            if (targetText != null)
                targetText.Text = targetString[..i];
            yield return new WaitForSeconds(letterInterval);
        }
    }

    /// <summary>Shows the whole text at once; false when it was already whole.</summary>
    public bool Skip()
    {
        if (targetText == null || targetText.Text == targetString)
            return false;
        StopTask(_typing);
        targetText.Text = targetString;
        return true;
    }

    protected override void OnCloned() => _typing = null;
}
