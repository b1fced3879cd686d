using System.Globalization;
using Engine;

public partial class EndlessHandler
{
    /// <summary>Which way a curve grows; its numeric value is the sign of the growth term.</summary>
    public enum Directions
    {
        None = 0,
        Increasing = 1,
        Decreasing = -1,
    }

    /// <summary>
    /// A tuning value as a curve of one variable: InitValue + Coeff * sign * x^Power, optionally
    /// held at a limit once it gets there (from below when increasing, from above when decreasing).
    /// </summary>
    [Serializable]
    public class EndlessParam
    {
        public float InitValue;
        public Directions RateEquationDirection = Directions.None;

        /// <summary>Curve equation var coefficient (Coeff * X). Controls how wide or narrow the curve is.</summary>
        public float RateEquationCoeff = 1f;

        /// <summary>Curve equation var Power (X ^ Power). Controls curve/line shape.</summary>
        public float RateEquationPower = 1f;

        public bool IsLimited;

        /// <summary>Value to remain at whether curve is increasing or decreasing.</summary>
        public float LimitValue;

        /// <summary>Only for drawing the curve in tools.</summary>
        public Color VisualizationColor = Color.Red;

        [System.Text.Json.Serialization.JsonIgnore]
        public float Value { get; private set; }

        public float CalcValueAt(float x)
        {
            var d = (float)(int)RateEquationDirection;
            var v = InitValue + (RateEquationCoeff * d * MathF.Pow(x, RateEquationPower));
            if (IsLimited)
            {
                if (RateEquationDirection == Directions.Increasing && v > LimitValue)
                {
                    v = LimitValue;
                }
                else if (RateEquationDirection == Directions.Decreasing && v < LimitValue)
                {
                    v = LimitValue;
                }
            }

            Value = v;
            return v;
        }

        public override string ToString() => Value.ToString(CultureInfo.InvariantCulture);
    }
}
