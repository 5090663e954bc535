/*
 * Fills an island a step at a time, drawing from the generator's shared random source. OnStart
 * starts SpawnObjects as a task only while a live generator has begun. That task runs the prefab
 * instantiators first, then places main, proximity and prop creatures in that order, yielding
 * after each placement to spread the work over frames. Both creature paths end in
 * SpawnUniqueCharacter, which picks the facing and creates the character.
 */
using System.Collections;
using Quenmoor.Platform;
using Quenmoor.Platform.Content;
using QuenmoorEngine;

/// <summary>
/// The root of an island template. On an island made while the world is generated, it fills the island over the
/// following frames: objects first, then creatures. An island re-created from a save does nothing: what it once
/// made comes back from its own records.
/// </summary>
public sealed class SpawnManager : Behaviour
{
    /// <summary>The kind the island is recorded under; its template is this island's template.</summary>
    [DesignerField] public SpawnData? isleData;
    [DesignerField] public bool init;
    [DesignerField] public RandomPrefabInstantiator?[] mainPrefabs = Array.Empty<RandomPrefabInstantiator?>();
    [DesignerField] public Transform?[] mainSpawns = Array.Empty<Transform?>();
    [DesignerField] public CharacterData?[] mainCharacters = Array.Empty<CharacterData?>();
    [DesignerField] public Transform?[] proximitySpawns = Array.Empty<Transform?>();
    [DesignerField] public CharacterData?[] proxCharacters = Array.Empty<CharacterData?>();
    [DesignerField] public Transform?[] propSpawns = Array.Empty<Transform?>();
    [DesignerField] public CharacterData?[] propCharacters = Array.Empty<CharacterData?>();
    [DesignerField] public Transform? playerSpawn;

    protected override void OnStart()
    {
        // GenerateWorld raises this flag before it creates its first island; with no live
        // generator the answer is false.
        if (WorldGridInstancer.IsWorldGen()) StartTask(SpawnObjects());
    }

    public IEnumerator SpawnObjects()
    {
        foreach (var instantiator in mainPrefabs ?? Array.Empty<RandomPrefabInstantiator?>())
        {
            if (!EngineObject.Alive(instantiator)) continue;
            instantiator!.InstantiatePrefabs();
            yield return null;
        }

        // One draw, made before the loop, gives every main point the same kind; the proximity and
        // prop points draw anew for each creature.
        if (mainCharacters is { Length: > 0 })
        {
            var kind = mainCharacters[WorldGridInstancer.Random.Range(0, mainCharacters.Length)];
            foreach (var point in mainSpawns ?? Array.Empty<Transform?>())
            {
                if (point == null) continue;
                SpawnUniqueCharacter(point, kind);
                yield return null;
            }
        }

        // SpawnAt is a plain sequence, so its steps are handed on one by one to keep a yield
        // between creatures.
        foreach (var step in SpawnAt(proximitySpawns, proxCharacters, "proximity")) yield return step;
        foreach (var step in SpawnAt(propSpawns, propCharacters, "prop")) yield return step;
        yield return null;
    }

    private IEnumerable<object?> SpawnAt(Transform?[]? points, CharacterData?[]? characters, string what)
    {
        // No points means nothing was asked for and ends silently; points without kinds are worth
        // a warning.
        if (points == null || points.Length == 0) yield break;
        if (characters == null || characters.Length == 0)
        {
            Log.Warning("Island " + SceneObject.Name + " has " + what + " creature points but no creature kinds: none are placed");
            yield break;
        }
        foreach (var point in points)
        {
            if (point == null) continue;
            SpawnCharacter(point, characters);
            yield return null;
        }
    }

    public static Character? SpawnCharacter(Transform point, CharacterData?[] characters)
    {
        // Leaves before the draw, since an empty array has no index to pick.
        if (characters == null || characters.Length == 0) return null;
        var kind = characters[WorldGridInstancer.Random.Range(0, characters.Length)];
        return SpawnUniqueCharacter(point, kind);
    }

    public static Character? SpawnUniqueCharacter(Transform point, CharacterData? character)
    {
        // A whole-degree turn about the vertical axis, so creatures stay upright.
        var yaw = Quat.Euler(0f, WorldGridInstancer.Random.Range(0, 360), 0f);
        return Character.Create(character, point.Position, yaw);
    }

    public Transform? GetPlayerSpawn() => playerSpawn;
}
