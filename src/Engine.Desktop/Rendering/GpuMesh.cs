using System.Numerics;
using Raylib_cs;

namespace Tavo.Engine.Desktop.Rendering;

/// <summary>A mesh on the GPU with its bounding sphere in mesh space.</summary>
internal sealed class GpuMesh : IDisposable
{
    private static int _nextId;

    public GpuMesh(Mesh mesh, Vector3 center, float radius)
    {
        Mesh = mesh;
        Center = center;
        Radius = radius;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }

    public Mesh Mesh { get; }

    public Vector3 Center { get; }

    public float Radius { get; }

    public bool Disposed { get; private set; }

    /// <summary>A coarser copy drawn when the mesh covers only a few pixels, or null.</summary>
    public GpuMesh? LowDetail { get; set; }

    public void Dispose()
    {
        if (!Disposed)
        {
            Disposed = true;
            Raylib.UnloadMesh(Mesh);
            LowDetail?.Dispose();
        }
    }
}
