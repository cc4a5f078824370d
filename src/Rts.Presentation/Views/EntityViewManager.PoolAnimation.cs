using System.Numerics;
using Platform.Core;
using Platform.Mathx;
using Platform.Rendering;

namespace Rts.Presentation.Views;

public sealed partial class EntityViewManager
{
    /// <summary>A slime pool's bubbles, growing and popping in a pattern of their own for each pool.</summary>
    public sealed class PoolAnimation
    {
        private readonly Color poolColor;
        private readonly int poolSeed;
        private readonly float poolRadius;
        private readonly Transform[] bubbles;
        private readonly int[] bubblePops;

        /// <summary>A pool of a colour, seeded by its id, with its hidden bubbles.</summary>
        public PoolAnimation(Color poolColor, int poolSeed, float poolRadius, Transform[] bubbles)
        {
            this.poolColor = poolColor;
            this.poolSeed = poolSeed;
            this.poolRadius = poolRadius;
            this.bubbles = bubbles;
            bubblePops = new int[bubbles.Length];
        }

        /// <summary>The bubbles rising in the pool.</summary>
        public IReadOnlyList<Transform> Bubbles => bubbles;

        /// <summary>The pool bursts and leaves a crater in its colour, the same for the same pool every time.</summary>
        internal void Burst(EntityViewManager views, Vector3 at, bool seen) => views.LeaveCrater(at, poolColor, poolSeed, seen);

        /// <summary>Animates every bubble while the pool is on screen.</summary>
        internal void Sync(EntityViewManager views, Transform root)
        {
            if (!views.IsOnScreen(root.Position, 0.1f))
                return;
            for (int i = 0; i < bubbles.Length; i++)
                Bubble(views, root, i);
        }

        private void Bubble(EntityViewManager views, Transform root, int i)
        {
            Transform bubble = bubbles[i];
            int seed = poolSeed;
            float p = Fmod(0.37f * i + 0.11f * seed, 1.2f) + 1.3f;
            float c = Fmod(0.29f * i + 0.13f * seed, 1f) + Now / p;
            int k = (int)MathF.Floor(c);
            float u = c - k;
            float h1 = Fmod(MathF.Abs(MathF.Sin(37.72f * k + 78.23f * i + 12.99f * seed) * 43758.55f), 1f);
            float h2 = Fmod(MathF.Abs(MathF.Sin(17.31f * k + 11.13f * i + 39.35f * seed) * 24634.63f), 1f);
            float r = poolRadius * 0.7f;
            float d = r * MathF.Sqrt(h1);
            float m = 0.2f - 0.12f * Math.Clamp(d / Math.Max(r, 0.01f), 0f, 1f);
            float angle = 2f * MathF.PI * h2;
            if (u < 0.82f)
            {
                float v = Math.Clamp(u / 0.82f, 0f, 1f);
                float grow = v * v * (3f - 2f * v);
                bubble.LocalPosition = new Vector3(d * MathF.Cos(angle), m * grow * 0.25f + 0.02f, d * MathF.Sin(angle));
                bubble.LocalScale = new Vector3(m * grow, 0.7f * m * grow, m * grow);
                return;
            }

            if (bubble.LocalScale != Vector3.Zero)
            {
                bubble.LocalScale = Vector3.Zero;
                if (k != bubblePops[i] && root.SceneObject.ActiveInHierarchy)
                {
                    views.Effects?.Flash(bubble.Position, Color.Lerp(poolColor, new Color(1f, 1f, 1f, 1f), 0.5f), 1.6f * m, 0.2f,
                        views.PlaceholderMaterial);
                }
            }

            bubblePops[i] = k;
        }
    }
}
