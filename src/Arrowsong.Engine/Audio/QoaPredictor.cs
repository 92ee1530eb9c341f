namespace Arrowsong.Engine.Audio;

/// <summary>
/// The 4-tap sign-sign LMS predictor a QOA channel runs: the next sample is the weighted sum of the last four
/// (weights in 1/8192ths), and each reconstructed residual moves every weight by a sixteenth of that residual, signed
/// by the history sample the weight multiplies. The arithmetic is 32-bit and wraps, as in the decoders this must match bit for bit.
/// </summary>
internal struct QoaPredictor
{
    public int H0, H1, H2, H3; // oldest first
    public int W0, W1, W2, W3;

    /// <summary>The state an encoder starts from: predicts 2·x[n−1] − x[n−2], a straight line through the last two.</summary>
    public static QoaPredictor Initial => new() { W2 = -(1 << 13), W3 = 1 << 14 };

    public readonly int Predict() => unchecked(H0 * W0 + H1 * W1 + H2 * W2 + H3 * W3) >> 13;

    public void Update(int sample, int residual)
    {
        int delta = residual >> 4;
        W0 += H0 < 0 ? -delta : delta;
        W1 += H1 < 0 ? -delta : delta;
        W2 += H2 < 0 ? -delta : delta;
        W3 += H3 < 0 ? -delta : delta;
        H0 = H1;
        H1 = H2;
        H2 = H3;
        H3 = sample;
    }

    /// <summary>The largest weight's size, in 1/8192ths.</summary>
    public readonly int MaxWeight() => Math.Max(Math.Max(Math.Abs(W0), Math.Abs(W1)), Math.Max(Math.Abs(W2), Math.Abs(W3)));

    /// <summary>Brings the weights into 16 bits, the width a frame stores them in.</summary>
    public void ClampWeights()
    {
        W0 = Math.Clamp(W0, short.MinValue, short.MaxValue);
        W1 = Math.Clamp(W1, short.MinValue, short.MaxValue);
        W2 = Math.Clamp(W2, short.MinValue, short.MaxValue);
        W3 = Math.Clamp(W3, short.MinValue, short.MaxValue);
    }
}
