using ExtensionX;

/// <summary>The world's calls into the pick-up spawner.</summary>
public partial class GameWorld
{
    private void SceneInitItems(LevelConfig cfg) => ItemManager.Instance.SceneInit(cfg);

    private void CreateSceneItems() => ItemManager.Instance.CreateSceneItems();

    private void DestoryItems() => ItemManager.Instance.DestoryItems();
}
