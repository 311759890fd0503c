using System.Numerics;
using Reedwater.Game.Builders.Actors;

namespace Reedwater.Game.Levels;

/// <summary>
/// Where a level's beavers and frogs live: the lodges round the shore (given as directions from the pond's
/// middle, in degrees from +x toward +z), how many beavers come out of them, and the frogs' spawn spots.
/// </summary>
public sealed record WildlifePlan(float[] LodgeAngles, SpawnPlan Beavers, Vector2[] FrogSpots, SpawnPlan Frogs);
