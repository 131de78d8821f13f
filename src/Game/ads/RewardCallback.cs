/// <summary>Told that a rewarded video earned its reward: which network showed it, the reward type (may be empty) and the amount.</summary>
public delegate void RewardCallback(string providerName, string rewardType, float amount);
