/*
 * Turns time samples into an unscaled spectrum, overwriting the caller's two arrays. The
 * constructor fills the tables; Forward reorders the input by them, then merges ever longer
 * blocks. Forward only reads the tables, so the parallel blocks of SpectralFeatures share one
 * instance, each with its own arrays.
 */
using System.Runtime.CompilerServices;

namespace Arrowsong.Charting;

/// <summary>An in-place radix-2 complex FFT with its twiddles and bit reversal worked out once per size.</summary>
internal sealed class Fft
{
    private readonly int _size;
    private readonly double[] _cos, _sin;
    private readonly int[] _reverse;

    public Fft(int size)
    {
        // Clearing the lowest set bit leaves zero only for a power of two: 12 & 11 is 8, so 12 is
        // refused.
        if (size < 2 || (size & (size - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(size), size, "The size must be a power of two.");
        _size = size;
        _cos = new double[size / 2];
        _sin = new double[size / 2];
        for (int i = 0; i < size / 2; i++)
        {
            _cos[i] = Math.Cos(-2 * Math.PI * i / size);
            _sin[i] = Math.Sin(-2 * Math.PI * i / size);
        }
        _reverse = new int[size];
        int bits = System.Numerics.BitOperations.Log2((uint)size);
        for (int i = 0; i < size; i++)
        {
            int r = 0;
            // For size 8, index 1 (001) maps to 4 (100).
            for (int b = 0; b < bits; b++) r |= ((i >> b) & 1) << (bits - 1 - b);
            _reverse[i] = r;
        }
    }

    public int Size => _size;

    /// <summary>Forward transform of (<paramref name="re"/>, <paramref name="im"/>), each of <see cref="Size"/> values.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Forward(double[] re, double[] im)
    {
        int n = _size;
        for (int i = 0; i < n; i++)
        {
            int j = _reverse[i];
            // Swaps each pair once; a second swap at j would undo it.
            if (j <= i) continue;
            (re[i], re[j]) = (re[j], re[i]);
            (im[i], im[j]) = (im[j], im[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            // The stride fits the full-size table to shorter blocks: with n = 8 and len = 4, k = 1
            // reads entry 2, a −90° turn.
            int half = len >> 1, stride = n / len;
            for (int start = 0; start < n; start += len)
            {
                for (int k = 0; k < half; k++)
                {
                    double wr = _cos[k * stride], wi = _sin[k * stride];
                    int a = start + k, b = a + half;
                    double xr = re[b] * wr - im[b] * wi, xi = re[b] * wi + im[b] * wr;
                    // Slot b goes first, as both results need the old value at a.
                    re[b] = re[a] - xr;
                    im[b] = im[a] - xi;
                    re[a] += xr;
                    im[a] += xi;
                }
            }
        }
    }
}
