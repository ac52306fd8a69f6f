using System.Numerics;
using Camera = Pennaroc.Engine.Camera;

namespace Pennaroc.Desktop.Rendering;

/// <summary>Where a frame is seen from, shared by every pass: the eye, its axes, what it sees and how far each layer reaches.</summary>
internal sealed class FrameView
{
    public Vector3 Position, Forward, Right, Up;
    public Frustum Frustum;
    public float Near, Far, FieldOfView, Aspect;
    /// <summary>Where the haze begins and ends (both huge when the camera has none).</summary>
    public float FogStart, FogEnd;
    /// <summary>Halos nearer than this are inside the eye's own lamp: not drawn.</summary>
    public float HaloNear = 0.05f;
    private readonly float[] _layerCull = new float[32];

    /// <summary>How far shapes of a layer are drawn: the layer's own limit, never past what the haze leaves visible.</summary>
    public float Reach(int layer) => _layerCull[Math.Clamp(layer, 0, 31)];

    public void Set(Camera cam, int width, int height)
    {
        var t = cam.Transform;
        Position = t.Position;
        Forward = t.Forward;
        var up = t.Up;
        Right = Vector3.Normalize(Vector3.Cross(Forward, up));
        Up = Vector3.Normalize(Vector3.Cross(Right, Forward));
        Near = Math.Max(0.01f, cam.Near);
        Far = Math.Max(Near + 1f, cam.Far);
        HaloNear = Math.Max(0.05f, cam.HaloNearLimit);
        bool fog = cam.FogEnd > cam.FogStart && cam.FogEnd > 0;
        FogStart = fog ? cam.FogStart : 1e6f;
        FogEnd = fog ? cam.FogEnd : 2e6f;
        // Past the end of the fog everything is the sky colour already: no need to draw it.
        float visible = fog ? Math.Min(Far, cam.FogEnd) : Far;
        var layers = cam.LayerCullDistances;
        for (int i = 0; i < 32; i++)
        {
            float d = layers != null && i < layers.Length ? layers[i] : 0f;
            _layerCull[i] = d > 0f ? Math.Min(d, visible) : visible;
        }
        FieldOfView = cam.FieldOfView;
        Aspect = width / (float)Math.Max(1, height);
        Frustum = Frustum.ForCamera(Position, Forward, up, cam.FieldOfView, Aspect, Near, Far);
    }
}
