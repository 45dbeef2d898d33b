-- The table the compiled layer calls into. Each push keeps its value in Game.state (a few also set a label
-- found by name); the farm screens, required at the end, replace the pushes they draw.

Game = Game or {}
Game.inited = false
Game.state = {}

local function setLabel(name, text)
  LuaHelper.SetText(nil, name, text)
end

local function keep(key, value)
  Game.state[key] = value
end

function Game.OnInitOK()
  Game.inited = true
  MyDebug.HLog("Game.OnInitOK")
end

-- start-up of the screens is done: fill the bar to the end, which leads to the login
function Game.LoadingDone()
  Loading.StartProcessing(1, true)
end

function Game.SetCoinNum(num)
  keep("coin", num)
  setLabel("CoinNum", tostring(num))
end

function Game.SetWheelOrder(order) keep("wheelOrder", order) end
function Game.SetSaveMoneyState(box) keep("chipsBox", box) end

function Game.SetRaffleKeyAmount(amount)
  keep("raffleKeys", amount)
  setLabel("RaffleKeyNum", tostring(amount))
end

function Game.SetSavedMoneyAmount(num, cache)
  keep("savedMoney", num)
  keep("savedMoneyCache", cache)
end

function Game.SetWheelOrderConfig(rewards) keep("wheelOrderConfig", rewards) end
function Game.SetWheelBubbleConfig(redeemNeed) keep("bubbleConfig", redeemNeed) end
function Game.SetBubblePieces(pieces) keep("pieces", pieces) end
function Game.SetRedeemConfig(cash) keep("redeemConfig", cash) end
function Game.SetRedeemCondition(cash) keep("redeemCondition", cash) end

function Game.SetVictimName(name)
  keep("victimName", name)
  setLabel("VictimName", name or "")
end

function Game.SetVictimImg(url) keep("victimImg", url) end
function Game.UpDateWheelOrder() keep("wheelOrderDirty", true) end

function Game.ShowPart(part)
  keep("shownPart", part)
end

function Game.SetHarvestBtn(num) keep("harvestBtn", num) end
function Game.SetStealBtn(num) keep("stealBtn", num) end
function Game.ShowRedCoinDialogWatchAdObj(show) keep("redCoinWatchAd", show) end

function Game.SetGainCoinNum(num)
  keep("gainCoin", num)
end

function Game.ShowCoinChange(num, why) keep("coinChange", num) end

function Game.SetWeChatUserIcon() keep("iconRequested", true) end

function Game.SetWeChatUserName()
  keep("nameRequested", true)
  setLabel("UserName", "微信用户")
end

function Game.SetUserId(num)
  keep("userId", num)
  setLabel("UserIdNum", "ID:" .. tostring(num))
end

function Game.RefreshRedeemPanel() keep("redeemDirty", true) end
function Game.RefreshHistory(history) keep("history", history) end

function Game.HideAllPanels()
  keep("shownPart", nil)
end

function Game.ReloginChangeToNormal() keep("normal", true) end
function Game.RevertAllDisabledBtns() keep("buttonsReverted", true) end

function Game.SetInviteRedeemConfig(redeem) keep("inviteRedeemConfig", redeem) end

function Game.SetInviteCoinAmount(coins)
  keep("inviteCoins", coins)
  setLabel("InviteCoinNum", string.format("%.2f", coins / 10000))
end

function Game.SetInviteRedeemChance(chance) keep("inviteRedeemChance", chance) end
function Game.SetInvitePeopleAmount(numS, numF) keep("invitePeople", { numS, numF }) end
function Game.SetInviteCoinAmountToday(coins) keep("inviteCoinsToday", coins) end
function Game.SetInviteAssetRecord(list) keep("inviteAssets", list) end
function Game.SetInviteOnTheWayRecord(list) keep("inviteOnTheWay", list) end
function Game.SetInviteRedeemHistory(list) keep("inviteHistory", list) end

-- the farm screens replace the functions above that only keep the value
require("Screens.Screens")
