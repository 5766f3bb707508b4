using System.Numerics;
using Loopmoji.Platform;

namespace Loopmoji.Game.Scenes;

/// <summary>
/// The ten spawn points on the track lines. Each is turned so that its up points away from
/// the field, like the emoji on that leg. Their places follow from the jump: a zombie must
/// be cleared by a jump started inside its leg's jump window, and the two end points of a
/// long leg lie far enough apart for a second jump after the first has landed.
/// </summary>
public static class SpawnPoints
{
    public static readonly Vector2 Right = new(5.5f, -1.0f);
    public static readonly Vector2 Left = new(-5.5f, 1.2f);

    /// <summary>Points 1 to 4 of the bottom leg; the emoji meets point 1 first.</summary>
    private static readonly float[] DownX = [2.0f, 0.7f, -0.7f, -2.0f];

    /// <summary>Points 1 to 4 of the top leg; the emoji meets point 1 first.</summary>
    private static readonly float[] UpX = [-1.5f, -0.2f, 1.2f, 2.5f];

    public const float TopY = 2.5f;
    public const float BottomY = -2.5f;

    public static void Build(GameSceneContext scene)
    {
        var game = scene.Game;
        game.zSpawnRight = Point(scene, "zSpawnRight", Tags.SpawnRight, Right, -90);
        game.zSpawnLeft = Point(scene, "zSpawnLeft", Tags.SpawnLeft, Left, 90);
        game.zSpawn1Down = Point(scene, "zSpawn1Down", Tags.SpawnDown, new(DownX[0], BottomY), 180);
        game.zSpawn2Down = Point(scene, "zSpawn2Down", Tags.SpawnDown, new(DownX[1], BottomY), 180);
        game.zSpawn3Down = Point(scene, "zSpawn3Down", Tags.SpawnDown, new(DownX[2], BottomY), 180);
        game.zSpawn4Down = Point(scene, "zSpawn4Down", Tags.SpawnDown, new(DownX[3], BottomY), 180);
        game.zSpawn1Up = Point(scene, "zSpawn1Up", Tags.SpawnUp, new(UpX[0], TopY), 0);
        game.zSpawn2Up = Point(scene, "zSpawn2Up", Tags.SpawnUp, new(UpX[1], TopY), 0);
        game.zSpawn3Up = Point(scene, "zSpawn3Up", Tags.SpawnUp, new(UpX[2], TopY), 0);
        game.zSpawn4Up = Point(scene, "zSpawn4Up", Tags.SpawnUp, new(UpX[3], TopY), 0);
    }

    private static Transform Point(GameSceneContext scene, string name, string tag, Vector2 at, float tilt)
    {
        var point = scene.World.CreateObject(name);
        point.Tag = tag;
        point.Transform.LocalPosition = new Vector3(at, 0);
        point.Transform.LocalRotation = GameMath.RotationZ(tilt);
        return point.Transform;
    }
}
