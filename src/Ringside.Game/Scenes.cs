/*
 * Gives SceneManager a builder method for the splash, main and battle scene names, and hooks the
 * battle history view into StaticGeneralManager through a delegate set here.
 */
using Ringside.Game.Battle;
using Ringside.Game.Menu;
using Ringside.Game.Platform;
using Ringside.Game.Services;

namespace Ringside.Game;

/// <summary>Every scene of the game by name.</summary>
public static class Scenes
{
    public static void RegisterAll()
    {
        SceneManager.Register(GameApp.SplashScene, SplashScene.Build);
        SceneManager.Register(GameApp.MainScene, MainScene.Build);
        SceneManager.Register(GameApp.BattleScene, BattleScene.Build);
        Foundation.StaticGeneralManager.OpenBattleHistory = () => BattleHistoryView.Open();
    }
}
