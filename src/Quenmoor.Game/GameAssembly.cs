namespace QuenmoorEngine;

/// <summary>Names this assembly to hosts, which hand it to content as the home of the game's types.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
