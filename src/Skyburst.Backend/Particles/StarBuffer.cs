namespace Skyburst.Backend.Particles;

/// <summary>Stars projected to the screen: pixel centre (origin top-left, y down), radius in pixels, added light.</summary>
internal sealed class StarBuffer
{
    public float[] X = Array.Empty<float>(), Y = Array.Empty<float>(), Radius = Array.Empty<float>();
    public float[] R = Array.Empty<float>(), G = Array.Empty<float>(), B = Array.Empty<float>();

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    /// <summary>Makes room for <paramref name="more"/> stars past <see cref="Count"/> (written directly, then <see cref="Keep"/>).</summary>
    public void Reserve(int more)
    {
        if (Count + more > X.Length) Grow(Math.Max(Count + more, Math.Max(1024, X.Length * 2)));
    }

    /// <summary>Counts <paramref name="written"/> stars written directly past <see cref="Count"/> as added.</summary>
    public void Keep(int written) => Count += written;

    public void Add(float x, float y, float radius, float r, float g, float b)
    {
        if (Count == X.Length) Grow(Math.Max(1024, X.Length * 2));
        int i = Count++;
        X[i] = x; Y[i] = y; Radius[i] = radius;
        R[i] = r; G[i] = g; B[i] = b;
    }

    /// <summary>Appends every star of <paramref name="other"/>.</summary>
    public void Append(StarBuffer other)
    {
        int n = other.Count;
        if (n == 0) return;
        if (Count + n > X.Length) Grow(Math.Max(Count + n, X.Length * 2));
        Array.Copy(other.X, 0, X, Count, n); Array.Copy(other.Y, 0, Y, Count, n); Array.Copy(other.Radius, 0, Radius, Count, n);
        Array.Copy(other.R, 0, R, Count, n); Array.Copy(other.G, 0, G, Count, n); Array.Copy(other.B, 0, B, Count, n);
        Count += n;
    }

    /// <summary>Copies every star into <paramref name="target"/>'s arrays from index <paramref name="at"/> (room reserved there).</summary>
    public void CopyInto(StarBuffer target, int at)
    {
        int n = Count;
        Array.Copy(X, 0, target.X, at, n); Array.Copy(Y, 0, target.Y, at, n); Array.Copy(Radius, 0, target.Radius, at, n);
        Array.Copy(R, 0, target.R, at, n); Array.Copy(G, 0, target.G, at, n); Array.Copy(B, 0, target.B, at, n);
    }

    private void Grow(int n)
    {
        Array.Resize(ref X, n); Array.Resize(ref Y, n); Array.Resize(ref Radius, n);
        Array.Resize(ref R, n); Array.Resize(ref G, n); Array.Resize(ref B, n);
    }
}
