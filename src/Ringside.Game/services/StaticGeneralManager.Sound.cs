/*
 * Keeps the sound, music and notification switches as 1 or 0 in the preference store and starts
 * clips as nodes in the active scene. Each setter stores its value first and then calls its apply
 * method, which reads it back from the store. The switches act in two places: muting the tagged
 * sources that already exist, and stopping new clips before a node is made.
 */
using Ringside.Game.Platform;

namespace Ringside.Game.Foundation;

public static partial class StaticGeneralManager
{
    public const string SoundTag = "sound";
    public const string MusicTag = "music";

    /// <summary>
    /// A switch that was never stored reads as 1, so it starts on; a stored value other than 1
    /// counts as off.
    /// </summary>
    public static bool GetSoundState() => PreferenceStore.GetInt("sound", 1) == 1;
    public static bool GetMusicState() => PreferenceStore.GetInt("music", 1) == 1;
    public static bool GetNotificationsState() => PreferenceStore.GetInt("notifications", 1) == 1;

    public static void SetSoundState(bool newState)
    {
        PreferenceStore.SetInt("sound", newState ? 1 : 0);
        ApplySoundState();
    }

    public static void SetMusicState(bool newState)
    {
        PreferenceStore.SetInt("music", newState ? 1 : 0);
        ApplyMusicState();
    }

    public static void SetNotificationsState(bool newState)
    {
        PreferenceStore.SetInt("notifications", newState ? 1 : 0);
        ApplyNotificationsState();
    }

    /// <summary>Mutes or unmutes the scene's own sound sources; sounds started by <see cref="PlaySound"/> play on.</summary>
    public static void ApplySoundState() => MuteTagged(SoundTag, !GetSoundState());

    public static void ApplyMusicState() => MuteTagged(MusicTag, !GetMusicState());

    /// <summary>Notifications are only stored and shown; nothing else uses them.</summary>
    public static void ApplyNotificationsState() => _ = GetNotificationsState();

    static void MuteTagged(string tag, bool mute)
    {
        if (SceneManager.ActiveRoot == null)
            return;
        // Only behaviours on the tagged node itself are muted; the child nodes that Play adds are
        // given no tag here.
        foreach (var node in SceneManager.ActiveRoot.Tagged(tag))
            foreach (var source in node.Behaviours.OfType<AudioSource>())
                source.mute = mute;
    }

    /// <summary>Plays a sound effect under the scene's "sound" object, unless sound is off.</summary>
    public static void PlaySound(SoundClip? soundToPlay, bool loop)
    {
        if (GetSoundState())
            Play(soundToPlay, loop, "Sound_", SoundTag);
    }

    /// <summary>Plays music under the scene's "music" object, unless music is off.</summary>
    public static void PlayMusic(SoundClip? musicToPlay, bool loop)
    {
        if (GetMusicState())
            Play(musicToPlay, loop, "Music_", MusicTag);
    }

    static void Play(SoundClip? clip, bool loop, string prefix, string tag)
    {
        if (clip == null)
            return;
        // Without a tagged object the clip hangs directly under the scene root, and with no scene
        // nothing plays.
        var holder = SceneManager.ActiveRoot?.Tagged(tag).FirstOrDefault() ?? SceneManager.ActiveRoot;
        if (holder == null)
            return;
        var node = holder.Add(new Node(prefix + clip.Name));
        var source = node.AddBehaviour(new AudioSource { clip = clip, loop = loop });
        source.Play();
        // The extra 1 lets the clip finish before its node goes: length 2.5 gives a delay of 3.5.
        // A looping node gets no removal here.
        if (!loop)
            SuperInvoke(() => node.Destroy(), clip.Length + 1f, false);
    }
}
