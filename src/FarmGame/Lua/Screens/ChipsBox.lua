-- The piggy bank: saved red coins and their cap, the claim, the raffle keys with the two raffles, and the
-- next raffle rewards.

ChipsBox = ChipsBox or {}
ChipsBox.box = nil
ChipsBox.keys = 0
ChipsBox.saved = 0
ChipsBox.cache = 0
-- the least the box pays out, as the farm server has it
ChipsBox.MinClaim = 50

function ChipsBox.Bind(panels)
  ChipsBox.root = LuaHelper.FindChild(panels, "ChipsBoxPanel")
  Ui.Click(ChipsBox.root, "Box/CloseBtn", ChipsBox.Hide)
  Ui.Click(ChipsBox.root, "Box/ClaimBtn", ChipsBox.Claim)
  Ui.Click(ChipsBox.root, "Box/Raffle/RaffleOnceBtn", function() ChipsBox.Raffle(1) end)
  Ui.Click(ChipsBox.root, "Box/Raffle/Raffle20Btn", function() ChipsBox.Raffle(20) end)
  ChipsBox.Refresh()
end

function ChipsBox.Open()
  if ChipsBox.root == nil then return end
  Ui.Text(ChipsBox.root, "Box/Raffle/ResultTxt", "")
  ChipsBox.Refresh()
  ChipsBox.root:SetActive(true)
end

function ChipsBox.Hide()
  if ChipsBox.root ~= nil then ChipsBox.root:SetActive(false) end
end

function ChipsBox.Refresh()
  local root = ChipsBox.root
  if root == nil then return end
  Ui.Text(root, "Box/SavedTxt", tostring(ChipsBox.saved))
  local rule = "满" .. tostring(ChipsBox.MinClaim) .. "可领取，收获时自动存入"
  Ui.Text(root, "Box/CacheTxt", ChipsBox.cache > 0 and ("已存 " .. tostring(ChipsBox.saved) .. " / " .. tostring(ChipsBox.cache) .. " · " .. rule) or rule)
  Ui.Text(root, "Box/Raffle/KeyTxt", "抽奖钥匙 " .. tostring(ChipsBox.keys))
  local list = KLuaFunction.GetBoxChipsRewardList()
  local parts = {}
  if list ~= nil then
    for i = 0, list.Count - 1 do table.insert(parts, tostring(list[i])) end
  end
  Ui.Text(root, "Box/Raffle/RewardListTxt", #parts > 0 and ("接下来的奖励：" .. table.concat(parts, "、")) or "")
end

function ChipsBox.Claim()
  if Ui.IsHeld(ChipsBox.root, "Box/ClaimBtn") then return end
  if ChipsBox.box ~= nil and ChipsBox.box.chance <= 0 then
    KLuaFunction.ShowTip("今天的领取次数用完了，明天再来吧")
    return
  end
  if ChipsBox.saved < ChipsBox.MinClaim then
    KLuaFunction.ShowTip("存满" .. tostring(ChipsBox.MinClaim) .. "红包币才能领取，收获时会自动存入")
    return
  end
  Ui.Hold(ChipsBox.root, "Box/ClaimBtn")
  KLuaFunction.ClaimSavedMoney(function()
    Ui.Release(ChipsBox.root, "Box/ClaimBtn")
    KLuaFunction.ShowTip("领取成功，还得到一把抽奖钥匙")
    ChipsBox.Refresh()
  end)
end

-- count is 1 or 20; what the raffle paid arrives as the gain, pushed just before the callback
function ChipsBox.Raffle(count)
  local path = count == 1 and "Box/Raffle/RaffleOnceBtn" or "Box/Raffle/Raffle20Btn"
  if Ui.IsHeld(ChipsBox.root, path) then return end
  if ChipsBox.keys < count then
    KLuaFunction.ShowTip("抽奖钥匙不够了")
    return
  end
  Ui.Hold(ChipsBox.root, path)
  Screens.gain = 0
  local done = function()
    Ui.Release(ChipsBox.root, path)
    Ui.Text(ChipsBox.root, "Box/Raffle/ResultTxt", "抽中 " .. tostring(Screens.gain) .. " 红包币")
    ChipsBox.Refresh()
  end
  if count == 1 then KLuaFunction.RaffleOnce(done) else KLuaFunction.Raffle20Times(done) end
end

function Game.SetSaveMoneyState(box)
  Game.state.chipsBox = box
  ChipsBox.box = box
  if box ~= nil then
    ChipsBox.saved = box.chips
    ChipsBox.cache = box.cache
  end
  ChipsBox.Refresh()
end

function Game.SetRaffleKeyAmount(amount)
  Game.state.raffleKeys = amount
  ChipsBox.keys = amount
  ChipsBox.Refresh()
end

function Game.SetSavedMoneyAmount(num, cache)
  Game.state.savedMoney = num
  Game.state.savedMoneyCache = cache
  ChipsBox.saved = num
  ChipsBox.cache = cache
  ChipsBox.Refresh()
end
