/*
 * Holds a scene object; converting a null SceneObject still yields a variable.
 */
namespace Brawlor.Engine;

public class SharedSceneObject : SharedVariable<SceneObject?>
{
    public static implicit operator SharedSceneObject(SceneObject? v) => new() { Value = v };
}
