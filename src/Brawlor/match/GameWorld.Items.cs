using ExtensionX;

/// <summary>The world's calls into the pick-up spawner.</summary>
public partial class GameWorld
{
    private void SceneInitItems(LevelConfig cfg) { }

    private void CreateSceneItems() { }

    private void DestoryItems() { }
}
