using Controllers;
using Reedwater.Engine.Core;
using Reedwater.Engine.Navigation;
using Reedwater.Game.Contract;
using Reedwater.Game.Levels;

namespace AI;

/// <summary>What a level's creatures stand on and the alligator: the navigation mesh, the alligator (where the level has one) and the duck's quack cone.</summary>
public static class CreatureSetup
{
    /// <summary>How loud the duck's quack is before any upgrade.</summary>
    public const float QuackVolume = 10f;

    /// <summary>Call after the duck is built: the quack cone's scare goes onto it.</summary>
    public static NavMesh AddToLevel(GameEngine engine, LevelDefinition level)
    {
        NavMesh mesh = NavSetup.AddToLevel(engine, level.Pond);
        if (level.Alligator is not null)
        {
            AlligatorSetup.AddToLevel(engine, level, mesh);
        }

        if (engine.Find(ObjectNames.Duck)?.Transform.Find(ObjectNames.QuackingCone) is { } cone && cone.SceneObject.GetComponent<QuackingArea>() is null)
        {
            cone.SceneObject.AddComponent(new QuackingArea { volume = QuackVolume });
        }

        return mesh;
    }
}
