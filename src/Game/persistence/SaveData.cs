using System.Numerics;

/// <summary>The saved record: where the character stands, how it is turned, and in which scene. Its serialized form is the save file.</summary>
public class SaveData
{
    public float[] playerPosition;
    public float[] playerRotation;
    public string? sceneName;

    public SaveData(Vector3 position, Quaternion rotation, string? sceneName)
    {
        playerPosition = new float[3];
        playerPosition[0] = position.X;
        playerPosition[1] = position.Y;
        playerPosition[2] = position.Z;
        playerRotation = new float[4];
        playerRotation[0] = rotation.X;
        playerRotation[1] = rotation.Y;
        playerRotation[2] = rotation.Z;
        playerRotation[3] = rotation.W;
        this.sceneName = sceneName;
    }

    public Vector3 Position => new(playerPosition[0], playerPosition[1], playerPosition[2]);
    public Quaternion Rotation => new(playerRotation[0], playerRotation[1], playerRotation[2], playerRotation[3]);
}
