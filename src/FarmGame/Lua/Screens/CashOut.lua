-- Cash-out: the balance in red coins and yuan, the tiers from the configuration with their conditions and what
-- each has left, the chosen tier, the withdrawal with a tip for every refusal, and the history. The screen checks
-- what it can before it asks; a refusal of the server gives the button back and says why.

CashOut = CashOut or {}
CashOut.config = nil
CashOut.counters = nil
CashOut.selected = 1

local Tiers = 4
local Rows = 8
local Btn = "Box/CashBtn"

local DescFallback = {
  land_order_complete = "今日完成{0}个订单",
  ad = "今日观看{0}个视频",
  chips_box = "今日领取存钱罐{0}次",
}

local UsedUpTip = "这一档的提现次数已经用完了"
local Statuses = { [0] = "到账中", [1] = "已到账", [2] = "已退回" }

function CashOut.Bind(panels)
  CashOut.root = LuaHelper.FindChild(panels, "CashPanel")
  CashOut.history = LuaHelper.FindChild(panels, "CashHistoryPanel")
  Ui.Click(CashOut.root, "Box/CloseBtn", CashOut.Hide)
  for i = 1, Tiers do
    Ui.Click(CashOut.root, "Box/Tiers/Tier" .. i, function() CashOut.Select(i) end)
  end
  Ui.Click(CashOut.root, Btn, CashOut.Withdraw)
  Ui.Click(CashOut.root, "Box/HistoryBtn", CashOut.OpenHistory)
  Ui.Click(CashOut.history, "Box/CloseBtn", CashOut.HideHistory)
  CashOut.Refresh()
end

function CashOut.IsOpen() return CashOut.root ~= nil and CashOut.root.activeSelf end

function CashOut.Open()
  if CashOut.root == nil then return end
  Ui.Text(CashOut.root, "Box/ReasonTxt", "")
  KLuaFunction.ChangeWeChatIconImg(LuaHelper.ImagesOf(LuaHelper.ChildImage(CashOut.root, "Box/User/Icon")))
  KLuaFunction.GetWeChatNameStr(LuaHelper.ChildText(CashOut.root, "Box/User/Name"))
  CashOut.root:SetActive(true)
  CashOut.Refresh()
  -- the counters change with every video and order: ask for today's
  KLuaFunction.RedeemInfoPost()
end

function CashOut.Hide()
  CashOut.HideHistory()
  if CashOut.root ~= nil then CashOut.root:SetActive(false) end
end

-- ---- the tiers ----

function CashOut.Tier(i)
  local list = CashOut.config ~= nil and CashOut.config.list or nil
  if list == nil or i < 1 or i > list.Count then return nil end
  return list[i - 1]
end

-- red coins per yuan, from the first tier (the server pays every tier at one rate)
function CashOut.Rate()
  local tier = CashOut.Tier(1)
  if tier == nil or tier.cash <= 0 then return 10000 end
  return tier.chips / tier.cash
end

function CashOut.Yuan(x) return string.format("%.2f", x) end

function CashOut.Condition(tier)
  local cond = CashOut.config ~= nil and CashOut.config.condition or nil
  if cond == nil or tier == nil then return nil end
  local key = tostring(tier.order)
  local task = nil
  if CashOut.counters ~= nil and CashOut.counters.first_day == 1 then task = LuaHelper.TaskOf(cond.first_day, key) end
  if task == nil then task = LuaHelper.TaskOf(cond.custom, key) end
  return task
end

local function DescOf(kind)
  local desc = CashOut.config ~= nil and CashOut.config.condition ~= nil and CashOut.config.condition.desc or nil
  local text = nil
  if desc ~= nil then
    if kind == "land_order_complete" then text = desc.land_order_complete
    elseif kind == "ad" then text = desc.ad
    elseif kind == "chips_box" then text = desc.chips_box end
  end
  if text == nil or text == "" then text = DescFallback[kind] or kind end
  return text
end

-- what the condition asks, what the player has today and whether it is met
function CashOut.Progress(task)
  if task == nil then return nil, 0, 0, true end
  local count = CashOut.counters ~= nil and CashOut.counters.count or nil
  local have = LuaHelper.ValueOf(count, task.type)
  if task.type == "ad" then have = math.max(have, KLuaFunction.GetDailyAdCount()) end
  local text = string.gsub(DescOf(task.type), "{0}", tostring(task.amount))
  return text, have, task.amount, have >= task.amount
end

-- withdrawals the tier has left, nil while the server has not said
function CashOut.Left(tier)
  local count = CashOut.counters ~= nil and CashOut.counters.count or nil
  local left = LuaHelper.ValueOr(count, "tier_left_" .. tostring(tier.order), -1)
  if left < 0 then return nil end
  return left
end

-- nil when the tier can be withdrawn now, else why not
function CashOut.WhyNot(tier)
  if tier == nil then return "请先选择提现金额" end
  local left = CashOut.Left(tier)
  if left ~= nil and left <= 0 then return UsedUpTip end
  local text, have, need, met = CashOut.Progress(CashOut.Condition(tier))
  if not met then return "还不能提现：需要" .. text .. "（已完成" .. tostring(have) .. "/" .. tostring(need) .. "）" end
  if Screens.coin < tier.chips then return "红包币不够，还差" .. tostring(tier.chips - Screens.coin) .. "个" end
  return nil
end

function CashOut.Select(i)
  if CashOut.Tier(i) == nil then return end
  CashOut.selected = i
  Ui.Text(CashOut.root, "Box/ReasonTxt", "")
  CashOut.Refresh()
end

function CashOut.Refresh()
  local root = CashOut.root
  if root == nil then return end
  Ui.Text(root, "Box/Balance/CoinTxt", tostring(Screens.coin))
  Ui.Text(root, "Box/Balance/YuanTxt", "约" .. CashOut.Yuan(math.max(0, Screens.coin) / CashOut.Rate()) .. "元")
  for i = 1, Tiers do
    local path = "Box/Tiers/Tier" .. i
    local tier = CashOut.Tier(i)
    Ui.Show(root, path, tier ~= nil)
    if tier ~= nil then
      Ui.Text(root, path .. "/CashTxt", Ui.Number(tier.cash) .. "元")
      Ui.Text(root, path .. "/ChipsTxt", tostring(tier.chips) .. "红包币")
      local left = CashOut.Left(tier)
      local state
      if left ~= nil and left <= 0 then state = "已用完"
      elseif CashOut.WhyNot(tier) == nil then state = "可提现"
      elseif not select(4, CashOut.Progress(CashOut.Condition(tier))) then state = "未达成条件"
      else state = "红包币不足" end
      Ui.Text(root, path .. "/StateTxt", state)
      local img = LuaHelper.ChildImage(root, path)
      if i == CashOut.selected then
        img.outlineColor = Color(1, 0.62, 0.11, 1)
        img.outlineWidth = 12
        img.color = Color(1, 0.93, 0.75, 1)
      else
        img.outlineColor = Color(0.78, 0.52, 0.24, 1)
        img.outlineWidth = 6
        img.color = Color(1, 0.98, 0.94, 1)
      end
    end
  end
  local tier = CashOut.Tier(CashOut.selected)
  if tier == nil then
    Ui.Text(root, "Box/Cond/CondTxt", "正在读取提现档位…")
    Ui.Text(root, "Box/Cond/LeftTxt", "")
    return
  end
  local text, have, need, met = CashOut.Progress(CashOut.Condition(tier))
  if text == nil then Ui.Text(root, "Box/Cond/CondTxt", "提现" .. Ui.Number(tier.cash) .. "元：无需完成任务")
  else Ui.Text(root, "Box/Cond/CondTxt", "条件：" .. text .. "（" .. tostring(math.min(have, need)) .. "/" .. tostring(need) .. "）" .. (met and " 已达成" or "")) end
  local left = CashOut.Left(tier)
  local leftText = left == nil and "" or ("剩余提现次数 " .. tostring(left))
  Ui.Text(root, "Box/Cond/LeftTxt", leftText .. "  需要" .. tostring(tier.chips) .. "红包币")
end

-- ---- the withdrawal ----

function CashOut.Say(text)
  Ui.Text(CashOut.root, "Box/ReasonTxt", text)
  KLuaFunction.ShowTip(text)
end

function CashOut.Withdraw()
  if Ui.IsHeld(CashOut.root, Btn) then return end
  local tier = CashOut.Tier(CashOut.selected)
  local why = CashOut.WhyNot(tier)
  if why ~= nil then
    CashOut.Say(why)
    return
  end
  Ui.Hold(CashOut.root, Btn)
  Ui.Text(CashOut.root, "Box/ReasonTxt", "正在提交…")
  KLuaFunction.RedeemPost(tier.order, function()
    Ui.Release(CashOut.root, Btn)
    CashOut.Say("提现成功，" .. Ui.Number(tier.cash) .. "元将很快到账")
    CashOut.Refresh()
  end)
end

-- the server refused: the button comes back and the player learns why; the counters are asked for again
function Game.RedeemRefused(code, message)
  if CashOut.root == nil then return end
  Ui.Release(CashOut.root, Btn)
  local tier = CashOut.Tier(CashOut.selected)
  if code == "2005" then CashOut.Say(UsedUpTip)
  elseif code == "2006" then CashOut.Say("红包币不够，还差" .. tostring(tier ~= nil and math.max(1, tier.chips - Screens.coin) or 1) .. "个")
  elseif code == "2007" then
    local text = tier ~= nil and select(1, CashOut.Progress(CashOut.Condition(tier))) or nil
    CashOut.Say(text ~= nil and ("还不能提现：需要" .. text) or "还没有达到提现条件")
  else CashOut.Say("提现没有成功，请稍后再试") end
  KLuaFunction.RedeemInfoPost()
end

-- ---- the history ----

function CashOut.OpenHistory()
  if CashOut.history == nil then return end
  for i = 1, Rows do Ui.Show(CashOut.history, "Box/List/Row" .. i, false) end
  Ui.Show(CashOut.history, "Box/EmptyTxt", true)
  Ui.Text(CashOut.history, "Box/EmptyTxt", "正在读取…")
  CashOut.history:SetActive(true)
  KLuaFunction.RedeemHistory(nil)
end

function CashOut.HideHistory()
  if CashOut.history ~= nil then CashOut.history:SetActive(false) end
end

function Game.RefreshHistory(history)
  Game.state.history = history
  local h = CashOut.history
  if h == nil or history == nil then return end
  local n = history.Count
  for i = 1, Rows do
    local path = "Box/List/Row" .. i
    if i <= n then
      local entry = history[i - 1]
      Ui.Show(h, path, true)
      Ui.Text(h, path .. "/AmountTxt", (entry.cash or "0") .. "元")
      Ui.Text(h, path .. "/TimeTxt", entry.redeemTimeStr or "")
      local reason = ""
      if entry.status == 2 and entry.reason ~= nil and entry.reason ~= "" then reason = "退回原因：" .. entry.reason end
      Ui.Text(h, path .. "/ReasonTxt", reason)
      Ui.Text(h, path .. "/StatusTxt", Statuses[entry.status] or ("状态" .. tostring(entry.status)))
      local label = LuaHelper.ChildText(h, path .. "/StatusTxt")
      if entry.status == 1 then label.color = Color(0.03, 0.6, 0.3, 1) else label.color = Color(0.9, 0.45, 0.05, 1) end
    else
      Ui.Show(h, path, false)
    end
  end
  Ui.Show(h, "Box/EmptyTxt", n == 0)
  Ui.Text(h, "Box/EmptyTxt", "还没有提现记录")
end

-- ---- pushes ----

function Game.SetRedeemConfig(cash)
  Game.state.redeemConfig = cash
  CashOut.config = cash
  CashOut.Refresh()
end

function Game.SetRedeemCondition(cash)
  Game.state.redeemCondition = cash
  CashOut.counters = cash
  CashOut.Refresh()
end

local baseSetCoinNum = Game.SetCoinNum

function Game.SetCoinNum(num)
  baseSetCoinNum(num)
  CashOut.Refresh()
end
