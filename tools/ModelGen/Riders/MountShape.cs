namespace ModelGen.Riders;

/// <summary>The proportions of a mount kind, in model units (a horse's back is about 1.8 high).</summary>
internal sealed record MountShape(
    float BodyLength, float BodyWidth, float BodyHeight,
    float LegLength, float LegWidth,
    float NeckLength, float NeckTilt, float NeckWidth,
    float HeadLength, float HeadWidth, float HeadHeight, float HeadDroop,
    float TailLength, float TailTilt, float TailWidth,
    float EarLength, float Hump)
{
    /// <summary>Height of the body's centre above the ground.</summary>
    public float BodyY => LegLength + BodyHeight * 0.5f - 0.05f;

    public static MountShape Of(MountKind kind) => kind switch
    {
        MountKind.Bull => new(2.0f, 1.0f, 1.05f, 0.8f, 0.3f, 0.55f, 62f, 0.72f, 0.62f, 0.56f, 0.5f, 18f, 0.75f, 12f, 0.1f, 0.16f, 0f),
        MountKind.Camel => new(1.9f, 0.74f, 0.8f, 1.35f, 0.2f, 1.2f, 52f, 0.3f, 0.6f, 0.3f, 0.32f, -6f, 0.55f, 18f, 0.1f, 0.12f, 0.75f),
        MountKind.Wolf => new(1.9f, 0.76f, 0.8f, 0.88f, 0.25f, 0.62f, 48f, 0.56f, 0.72f, 0.42f, 0.4f, 8f, 0.95f, 118f, 0.34f, 0.3f, 0f),
        _ => new(2.0f, 0.72f, 0.82f, 1.05f, 0.22f, 0.95f, 34f, 0.4f, 0.78f, 0.34f, 0.38f, 28f, 0.85f, 24f, 0.18f, 0.22f, 0f),
    };
}
