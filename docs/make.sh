#!/usr/bin/env bash
# Remakes every picture the README shows, from today's build in the real window (1280x720), each from a data folder
# of its own in a temporary folder, reached as a player would: real clicks and keys found through the UI dump, then
# F12. Also runs docs/levels/make.sh and docs/quality.sh. Run from the repository's root; needs xvfb-run, xdotool, jq.
#   docs/make.sh              every picture
#   docs/make.sh win menu     only these takes (see the take_ functions below; a take may make several pictures)
set -eu

if [ ! -f docs/make.sh ] || [ ! -d desktop ]; then
  echo "docs/make.sh: run me from the repository's root" >&2
  exit 2
fi
for tool in xvfb-run xdotool jq; do
  command -v "$tool" >/dev/null || { echo "docs/make.sh: needs $tool" >&2; exit 2; }
done

dll=desktop/bin/Release/net10.0/Trenchfire.dll
takes="menu ads shop hero win defeat hold keys colour scale pause settings150 controls pad"

if [ "${1:-}" != --in-x ]; then
  dotnet build desktop -c Release -v q -nologo
  if [ $# -eq 0 ]; then
    sh docs/levels/make.sh
    sh docs/quality.sh
  fi
  [ $# -eq 0 ] && set -- $takes
  # One X server for every take; each take starts the game afresh on a data folder of its own.
  exec xvfb-run -a -s "-screen 0 1280x720x24" bash docs/make.sh --in-x "$@"
fi
shift

# ---- the game, its UI dump and real input ----

R="" pid="" win="" work="" data="" dump="" picture="(none yet)"

# Prints why the picture could not be taken, with what the window showed, and ends this take.
fail() {
  echo "docs/make.sh: could not take docs/$picture.png: $*" >&2
  if [ -s "$dump" ]; then
    echo "  interactable controls in the window:" >&2
    jq -r '.widgets[] | select(.interactable == true) | "    \(.path)"' "$dump" >&2 || true
  fi
  [ -s "$work/game.out" ] && tail -5 "$work/game.out" | sed 's/^/  game: /' >&2
  exit 1
}

# Starts the game on this take's data folder: start [VAR=VALUE ...] [-- GAME FLAGS ...]
start() {
  local vars=()
  while [ $# -gt 0 ] && [ "$1" != -- ]; do vars+=("$1"); shift; done
  [ $# -gt 0 ] && shift
  env TRENCHFIRE_ADS_CONSENT=0 "${vars[@]}" dotnet "$dll" --data-dir "$data" --ui-dump "$dump" \
    --windowed 1280x720 "$@" >"$work/game.out" 2>&1 &
  pid=$!
  local i
  for i in $(seq 1 240); do
    win=$(xdotool search --name '^Trenchfire$' 2>/dev/null | head -1) && [ -n "$win" ] && return 0
    kill -0 "$pid" 2>/dev/null || fail "the game ended before its window opened"
    sleep 0.5
  done
  fail "the game's window did not open within two minutes"
}

stop() {
  if [ -n "$pid" ] && kill -0 "$pid" 2>/dev/null; then
    kill -TERM "$pid"
    wait "$pid" 2>/dev/null || true
  fi
  pid="" win=""
}

# The rectangle "x y w h" of the first visible widget whose path ends with SUFFIX and that meets the jq test COND.
rect() {
  [ -s "$dump" ] || return 0
  jq -r --arg s "$1" "first(.widgets[] | select((.path == \$s or (.path | endswith(\"/\" + \$s))) and (${2:-true})))
    | .rect | map(tostring) | join(\" \")" "$dump" 2>/dev/null || true
}

# The text of that widget.
text() {
  [ -s "$dump" ] || return 0
  jq -r --arg s "$1" "first(.widgets[] | select((.path == \$s or (.path | endswith(\"/\" + \$s))) and (${2:-true})))
    | .text // \"\"" "$dump" 2>/dev/null || true
}

# Waits until the widget is in the dump, meets COND and has stopped moving (panels slide in); leaves its rectangle
# in R.
wait_for() {
  local suffix=$1 cond=${2:-true} limit=${3:-120} last="" now i
  for i in $(seq 1 $((limit * 4))); do
    now=$(rect "$suffix" "$cond")
    if [ -n "$now" ] && [ "$now" = "$last" ]; then R=$now; return 0; fi
    last=$now
    kill -0 "$pid" 2>/dev/null || fail "the game ended while waiting for '$suffix'"
    sleep 0.25
  done
  fail "'$suffix' (where $cond) did not appear and settle in the UI dump within $limit s"
}

# Waits until the jq test COND holds for the whole dump.
wait_until() {
  local what=$1 cond=$2 limit=${3:-120} i
  for i in $(seq 1 $((limit * 4))); do
    [ -s "$dump" ] && [ "$(jq -r "$cond" "$dump" 2>/dev/null)" = true ] && return 0
    kill -0 "$pid" 2>/dev/null || fail "the game ended while waiting for $what"
    sleep 0.25
  done
  fail "$what did not happen within $limit s"
}

# Waits for a line of this run's log that holds FRAGMENT; leaves the line in R.
wait_log() {
  local i
  for i in $(seq 1 $((${2:-120} * 4))); do
    R=$(grep -F -- "$1" "$data/trenchfire.log" 2>/dev/null | tail -1) && [ -n "$R" ] && return 0
    kill -0 "$pid" 2>/dev/null || fail "the game ended while waiting for '$1' in its log"
    sleep 0.25
  done
  fail "'$1' did not reach the game's log within ${2:-120} s"
}

point() { xdotool mousemove --window "$win" "$1" "$2"; sleep 0.2; }

# Clicks a control once it is there, settled and interactable; a click within one frame is never seen.
click() {
  local x y w h
  wait_for "$1" "(.interactable != false) and (${2:-true})" "${3:-120}"
  read -r x y w h <<<"$R"
  point $((x + w / 2)) $((y + h / 2))
  xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; sleep 0.3
}

# Presses a key; without a window manager keys go to the window under the pointer.
key() {
  point "${2:-1270}" "${3:-400}"
  xdotool keydown "$1"; sleep 0.1; xdotool keyup "$1"; sleep 0.2
}

# F12, with the pointer off the controls, then the game's screenshot becomes docs/NAME.png.
shot() {
  picture=$1
  local before after i
  before=$(ls "$data/screenshots" 2>/dev/null | wc -l)
  key F12 "${2:-1270}" "${3:-400}"
  for i in $(seq 1 120); do
    after=$(ls "$data/screenshots" 2>/dev/null | wc -l)
    if [ "$after" -gt "$before" ]; then
      sleep 0.5
      cp "$(ls -t "$data"/screenshots/*.png | head -1)" "docs/$picture.png"
      echo "docs/$picture.png"
      return 0
    fi
    sleep 0.25
  done
  fail "F12 saved no screenshot"
}

# ---- save files, as the game writes them ----

profile() { mkdir -p "$data/saves"; echo "{\"money\":$1,\"gem\":$2,\"saved\":true,\"difficulty\":${3:-1}}" >"$data/saves/stats.json"; }
# won LEVEL STARS: story level LEVEL (1 to 10) won with STARS.
won() { mkdir -p "$data/saves"; echo "{\"completed\":true,\"stars\":$2}" >"$data/saves/$(($1 + 1)).json"; }
# owns KIND LEVEL: a shop entry bought and upgraded LEVEL times.
owns() { mkdir -p "$data/saves"; echo "{\"purchased\":true,\"level\":$2}" >"$data/saves/$1.json"; }
# What the shop stores on a first start: the riflemen and the mine owned, every other kind not.
new_player() {
  owns infantry 0; owns mine 0
  local k
  for k in machineGunner sniper grenadier antiTank tank; do echo '{"purchased":false,"level":0}' >"$data/saves/$k.json"; done
}
# settings '"key":value,...': stored integer settings.
settings() { echo "{\"ints\":{$1},\"floats\":{}}" >"$data/settings.json"; }
# Battles 1 to 3 won; the riflemen and the mine upgraded, a sniper bought with the winnings.
three_won() {
  profile 1650 60; won 1 3; won 2 3; won 3 2
  owns infantry 2; owns mine 1; owns sniper 0
}

# ---- in a battle ----

start_battle() { click Briefing/BriefingPanel/StartButton; wait_for HUD/ArmyBar/infantry; }

army() { text HUD/Resources/Army/Value | cut -d/ -f1; }

# Buys with KEY until COUNT of our units are out, as fast as the money comes in.
buy_until() {
  local count=$1 k=${2:-1} i
  for i in $(seq 1 600); do
    [ "$(army)" -ge "$count" ] 2>/dev/null && return 0
    key "$k"
    sleep 0.3
  done
  fail "could not field $count units with key $k"
}

# Our marks run along the field strip's upper half and theirs along the lower: a jq test that holds once OURS and
# THEIRS units at least are out and the nearest of each are within DIST pixels of each other (the strip is 560 wide).
fronts_meet() {
  local dist=$1 ours=${2:-1} theirs=${3:-1}
  echo "([.widgets[] | select(.path | endswith(\"HUD/FieldStrip\"))][0]) as \$s
    | [.widgets[] | select(.path | endswith(\"HUD/FieldStrip/Mark\"))
        | {x: (.rect[0] + .rect[2] / 2), ours: (.rect[1] + .rect[3] / 2 < \$s.rect[1] + \$s.rect[3] / 2)}] as \$m
    | ([\$m[] | select(.ours) | .x] | max) as \$a | ([\$m[] | select(.ours | not) | .x] | min) as \$b
    | (\$a != null and \$b != null and \$b - \$a <= $dist
       and ([\$m[] | select(.ours)] | length) >= $ours and ([\$m[] | select(.ours | not)] | length) >= $theirs)"
}

# ---- the takes ----


# A campaign three battles in: the menu and the screens reached from it.
take_menu() {
  three_won
  start
  wait_for Front/Menu/NewGameButton
  wait_for Front/RewardedAdButton '.interactable == true'
  shot menu
  click Front/Menu/ContinueButton
  wait_for LevelSelect/Panel/BackButton
  shot level-select
  click LevelSelect/Panel/BackButton
  click Front/Menu/SettingsButton
  wait_for Settings/Panel/SidesButton
  shot settings
  key Escape
  click Front/Menu/ShopButton
  wait_for CounterBadge/Text '.text == "GOOD FOR BATTLE 4"'
  shot shop-counters
  key Escape
  click Front/Menu/NewGameButton
  wait_for NewGameAsk/Panel/YesButton
  shot new-game
  click NewGameAsk/Panel/YesButton
  wait_for DifficultyPanel/Panel/Corporal
  shot difficulty
}

# The menu's advert: watched to its end, then its bonus ready to claim.
take_ads() {
  three_won
  start TRENCHFIRE_ADS_FILL=1 TRENCHFIRE_ADS_REWARD_SECONDS=6
  click Front/RewardedAdButton
  wait_for LocalAdCard/Countdown
  shot advert
  wait_for LocalAdCard/Countdown '.text != "" and (.text | startswith("Reward in") | not)'
  click LocalAdCard/Close
  wait_for ClaimButton
  shot reward
}

# Half the campaign won, several kinds bought and upgraded, and money to spend.
take_shop() {
  profile 2400 85; won 1 3; won 2 3; won 3 2; won 4 3; won 5 2
  owns infantry 3; owns mine 2; owns machineGunner 2; owns sniper 1; owns grenadier 0
  start
  click Front/Menu/ShopButton
  wait_for ShopScreen/Cards/tank/Button
  shot shop
}

# The second battle as a new player has it: one battle won, nothing bought yet, riflemen against the enemy.
take_hero() {
  profile 1000 50; won 1 3; new_player
  start -- --scene 3
  start_battle
  buy_until 8
  wait_until "several riflemen fighting the enemy" "$(fronts_meet 50 6 2)" 180
  shot battle
}

# The first battle won at the top speed: the victory, its match report, then its replay.
take_win() {
  profile 0 50; new_player
  settings '"firstBattleGuide":7'
  start TRENCHFIRE_ADS_FILL=1 -- --scene 2
  start_battle
  key f; key f
  local i
  for i in $(seq 1 400); do
    [ -n "$(rect WinMenu/Panel/RetryButton)" ] && break
    key 1
    sleep 0.5
  done
  wait_for WinMenu/MatchReport/Time '.text != ""'
  wait_log "Stars: "
  wait_for "WinMenu/Panel/Star${R##*Stars: }"
  shot statistics
  wait_for WinMenu/Panel/ReplayButton
  shot replay-control
  click WinMenu/MatchReport/CloseReportButton
  wait_for WinMenu/Panel/Offer/DoubleRewardButton
  shot victory
  click WinMenu/Panel/ReplayButton
  wait_for HUD/ReplayBanner/Status '.text | startswith("Playing")'
  wait_until "the replay's riflemen meeting the enemy" "$(fronts_meet 50 4 1)" 180
  shot replay
}

# Battle 4 after three won: its briefing, then a defeat with the hint of what beat us.
take_defeat() {
  three_won
  start -- --scene 5
  wait_for Briefing/BriefingPanel/EnemyFields/Text
  # The briefing types itself out: wait for its last word.
  export BRIEFING; BRIEFING=$(jq -r '.levels[3].briefing' content/levels.json)
  wait_until "the briefing typed out" '[.widgets[] | select(.text == env.BRIEFING)] | length > 0' 60
  shot briefing-enemy
  start_battle
  key f
  # A few riflemen and a sniper, then nothing more: the enemy wears the line down and reaches our headquarters.
  local i
  for i in 1 2 3; do key 1; done
  key 3
  for i in $(seq 1 600); do
    [ -n "$(rect LoseMenu/Panel/MenuButton)" ] && break
    [ -n "$(rect WinMenu/Panel/MenuButton)" ] && fail "the battle was won, not lost"
    sleep 1
  done
  wait_for LoseMenu/MatchReport/Time '.text != ""'
  shot defeat-counter
}

# Riflemen held at a line dragged forward on the field strip, the enemy coming on.
take_hold() {
  profile 1000 50; won 1 3; new_player
  start -- --scene 3
  start_battle
  buy_until 5
  key h
  wait_for HUD/OrderButton/Label '.text == "Hold"'
  local x y w h sx sy sw sh
  wait_for HUD/FieldStrip/HoldLine; read -r x y w h <<<"$R"
  wait_for HUD/FieldStrip; read -r sx sy sw sh <<<"$R"
  point $((x + w / 2)) $((y + h / 2))
  xdotool mousedown 1; sleep 0.2
  point $((x + w / 2 + sw / 12)) $((y + h / 2))
  point $((x + w / 2 + sw / 6)) $((y + h / 2))
  xdotool mouseup 1; sleep 0.3
  buy_until 7
  wait_until "the enemy coming near the held line" "$(fronts_meet 90 6 2)" 180
  shot hold-line
}

# The first battle of a new game at 3x, the strike's hint up once it is ready.
take_keys() {
  profile 0 50; new_player
  start -- --scene 2
  start_battle
  key 1
  key f; key f
  wait_for HUD/SpeedButton/Label '.text == "3×"'
  buy_until 4
  wait_until "the strike's hint" '[.widgets[] | select(.path | endswith("StrikeHint/Text"))] | length > 0' 180
  shot battle-keys
}

# Colour-blind-safe sides in a battle.
take_colour() {
  profile 1000 50; won 1 3; new_player
  settings '"colourBlind":1'
  start -- --scene 3
  start_battle
  buy_until 8
  wait_until "several riflemen fighting the enemy" "$(fronts_meet 50 6 2)" 180
  shot colour-blind
}

# The pause menu at a UI scale of 150 %.
take_scale() {
  profile 1000 50; won 1 3; new_player
  settings '"uiScale":150'
  start -- --scene 3
  start_battle
  buy_until 3
  key space
  wait_for PauseMenu/Panel/ResumeButton
  shot ui-scale-150
  click PauseMenu/Panel/SettingsButton
  wait_for Settings/Panel/SidesButton
  shot pause-settings-150
}

# The pause menu with its way to the settings and out of the game.
take_pause() {
  profile 1000 50; won 1 3; new_player
  start -- --scene 3
  start_battle
  buy_until 3
  key space
  wait_for PauseMenu/Panel/QuitButton
  shot pause-menu
}

# The menu's settings screen at a UI scale of 150 %.
take_settings150() {
  three_won
  settings '"uiScale":150'
  start
  click Front/Menu/SettingsButton
  wait_for Settings/Panel/SidesButton
  shot settings-150
}

# Settings, then Controls: every action with its keys and controller buttons.
take_controls() {
  three_won
  start
  click Front/Menu/SettingsButton
  click Settings/Panel/ControlsButton
  wait_for ResetButton
  shot controls
}

# A battle played from a controller: its button names on the badges and the chosen card. The controller is read
# from a state file, as a pad would report it; a press of the right shoulder picks the first card.
pad_state() { echo "{\"pads\":[{\"name\":\"Pad\",\"buttons\":[$1],\"axes\":[0,0,0,0,-1,-1]}]}" >"$pads.tmp"; mv "$pads.tmp" "$pads"; }
take_pad() {
  profile 1000 50; new_player
  pads="$data/pads.json"
  pad_state ""
  start -- --scene 2 --pad-state "$pads"
  start_battle
  pad_state 11; sleep 0.4; pad_state ""
  wait_for HUD/ArmyBar/infantry
  sleep 1
  shot pad-glyphs
}

failed=""
for t in "$@"; do
  if ! declare -F "take_$t" >/dev/null; then echo "docs/make.sh: no take '$t' (there are: $takes)" >&2; exit 2; fi
  # Not under "if": a failing command must still end the take.
  set +e
  (
    set -e
    work=$(mktemp -d) data="$work/data" dump="$work/ui.json"
    trap 'stop; rm -rf "$work"' EXIT
    "take_$t"
  )
  [ $? -eq 0 ] || failed="$failed $t"
  set -e
done
if [ -n "$failed" ]; then
  echo "docs/make.sh: these takes failed:$failed" >&2
  exit 1
fi
