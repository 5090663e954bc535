using Quenmoor.Platform;

namespace QuenmoorEngine;

/// <summary>Marks a creature object as an animal; nothing reads it.</summary>
public sealed class Animal : Behaviour { }

/// <summary>Marks a creature's animated model; nothing reads it.</summary>
public sealed class AnimalAnim : Behaviour { }
