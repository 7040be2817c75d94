using System.Numerics;
using Peekhaven.Engine;

namespace Peekhaven.Modes;

/// <summary>One interchangeable piece of the daily map: its art and the spots where characters may stand.</summary>
public sealed class DailyLevelChunk : Component
{
    public Transform?[] characterPositions = Array.Empty<Transform?>();
    public Transform?[] staticOnlyCharacterPositions = Array.Empty<Transform?>();
    public Transform?[] backgroundStaticOnlyCharacterPositions = Array.Empty<Transform?>();
    public Transform? backgroundBackgroundSprite;
    public Transform? backgroundForegroundSprite;

    // Map makers' aid: scatter markers to pick standing spots from.
    public Template? randomSpawnPointTemplate;
    public Transform? randomSpawnsParent;
    public int amountToAttemptToSpawn = 1000;
    public float randomSpawnXRangeMin;
    public float randomSpawnXRangeMax;
    public float randomSpawnYRangeMin;
    public float randomSpawnYRangeMax;
    public float minDistanceBetweenSpawns = 1f;

    /// <summary>
    /// Scatters markers over the chunk, none closer than <see cref="minDistanceBetweenSpawns"/> to another.
    /// Run by the content tool, never in play; draws from the shared generator, so seed it first.
    /// </summary>
    public void CreateRandomSpawns()
    {
        if (randomSpawnsParent == null || randomSpawnPointTemplate == null)
        {
            return;
        }

        for (var i = randomSpawnsParent.childCount - 1; i >= 0; i--)
        {
            SceneObject.DestroyImmediate(randomSpawnsParent.GetChild(i).sceneObject);
        }

        var placed = new List<Vector3>();
        var origin = transform.position;
        for (var attempt = 0; attempt < amountToAttemptToSpawn; attempt++)
        {
            var x = Rng.Range(randomSpawnXRangeMin, randomSpawnXRangeMax);
            var y = Rng.Range(randomSpawnYRangeMin, randomSpawnYRangeMax);
            var candidate = origin + new Vector3(x, y, 0f);
            var tooClose = false;
            foreach (var p in placed)
            {
                if (Vector3.Distance(p, candidate) <= minDistanceBetweenSpawns)
                {
                    tooClose = true;
                    break;
                }
            }

            if (tooClose)
            {
                continue;
            }

            placed.Add(candidate);
            SceneObject.Instantiate(randomSpawnPointTemplate.root, candidate, transform.rotation, randomSpawnsParent);
        }
    }
}
