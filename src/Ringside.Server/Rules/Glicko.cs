namespace Ringside.Server.Rules;

/// <summary>A player's skill estimate: the rating, how uncertain it is (its deviation) and how erratic the player is (volatility).</summary>
public readonly record struct Rating(double Value, double Deviation, double Volatility)
{
    /// <summary>Where a player who has never played a random battle starts.</summary>
    public static readonly Rating New = new(1500, 350, 0.06);
}

/// <summary>One game of a rating period: the opponent's rating before it, and the score (1 win, 0.5 draw, 0 loss).</summary>
public readonly record struct RatedGame(Rating Opponent, double Score);

/// <summary>The Glicko-2 rating update of one player after a rating period.</summary>
public static class Glicko
{
    // How much a volatility may change in a period; small values keep ratings steady against upsets.
    const double Tau = 0.5;
    const double Scale = 173.7178;
    const double Convergence = 0.000001;

    /// <summary>The player's rating after the period's games; a period without games only widens the deviation.</summary>
    public static Rating Update(Rating player, IReadOnlyList<RatedGame> games)
    {
        double mu = (player.Value - 1500) / Scale;
        double phi = player.Deviation / Scale;
        if (games.Count == 0)
            return player with { Deviation = Math.Sqrt(phi * phi + player.Volatility * player.Volatility) * Scale };

        double inverseVariance = 0, improvement = 0;
        foreach (var game in games)
        {
            double g = G(game.Opponent.Deviation / Scale);
            double expected = 1 / (1 + Math.Exp(-g * (mu - (game.Opponent.Value - 1500) / Scale)));
            inverseVariance += g * g * expected * (1 - expected);
            improvement += g * (game.Score - expected);
        }
        double variance = 1 / inverseVariance;
        double delta = variance * improvement;

        double volatility = NewVolatility(player.Volatility, phi, variance, delta);
        double phiStar = Math.Sqrt(phi * phi + volatility * volatility);
        double newPhi = 1 / Math.Sqrt(1 / (phiStar * phiStar) + 1 / variance);
        double newMu = mu + newPhi * newPhi * improvement;
        return new Rating(newMu * Scale + 1500, newPhi * Scale, volatility);
    }

    static double G(double phi) => 1 / Math.Sqrt(1 + 3 * phi * phi / (Math.PI * Math.PI));

    // The root of the volatility's equation, by the bracketed secant (Illinois) iteration the algorithm prescribes.
    static double NewVolatility(double sigma, double phi, double variance, double delta)
    {
        double a = Math.Log(sigma * sigma);
        double F(double x)
        {
            double ex = Math.Exp(x);
            double d = phi * phi + variance + ex;
            return ex * (delta * delta - phi * phi - variance - ex) / (2 * d * d) - (x - a) / (Tau * Tau);
        }

        double lower = a, upper;
        if (delta * delta > phi * phi + variance)
        {
            upper = Math.Log(delta * delta - phi * phi - variance);
        }
        else
        {
            int k = 1;
            while (F(a - k * Tau) < 0)
                k++;
            upper = a - k * Tau;
        }
        double fLower = F(lower), fUpper = F(upper);
        while (Math.Abs(upper - lower) > Convergence)
        {
            double c = lower + (lower - upper) * fLower / (fUpper - fLower);
            double fc = F(c);
            if (fc * fUpper <= 0)
            {
                lower = upper;
                fLower = fUpper;
            }
            else
            {
                fLower /= 2;
            }
            upper = c;
            fUpper = fc;
        }
        return Math.Exp(lower / 2);
    }
}
