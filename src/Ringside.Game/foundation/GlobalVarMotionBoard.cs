using Ringside.Game.Platform;

namespace Ringside.Game.Foundation;

/// <summary>The shared animations announce themselves in <see cref="GlobalVar"/>, where the game's code reads its flags.</summary>
public sealed class GlobalVarMotionBoard : IMotionBoard
{
    public static readonly GlobalVarMotionBoard Instance = new();

    public bool? Get(string key) => GlobalVar.Get<bool?>(key, null);
    public void Set(string key, bool value) => GlobalVar.Set(key, value);
    public void Remove(string key) => GlobalVar.Remove(key);
}
