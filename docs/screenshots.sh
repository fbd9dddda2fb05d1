#!/usr/bin/env bash
# Regenerates the README's pictures with the game's own --screenshot flag (and --open to reach a screen):
# a returning player with a few toys, the menu, a pop-it level, the trading table and the store, each
# shrunk to half size. Runs under its own Xvfb when DISPLAY is unset. Needs python3 (to seed the settings)
# and imagemagick. Usage: docs/screenshots.sh
set -euo pipefail
cd "$(dirname "$0")/.."

. bench/host-env.sh

# A returning player: consent given, some coins, a few toys to trade (more than three, or trading opens the store).
mkdir -p "$tmp/data"
python3 - "$tmp/data/settings.db" <<'PY'
import sqlite3, sys
c = sqlite3.connect(sys.argv[1])
c.execute("CREATE TABLE IF NOT EXISTS settings(key TEXT PRIMARY KEY NOT NULL, value INTEGER NOT NULL)")
c.executemany("INSERT OR REPLACE INTO settings(key, value) VALUES (?, ?)", [
    ("privacyAccepted", 1), ("FirstTime", 0), ("COINS", 1250), ("Level", 4),
    ("PopitCircle", 3), ("PopitHeart", 2), ("PopitStar", 1), ("Spinner", 1)])
c.commit()
PY

shoot() { # NAME [--open SCREEN]
    local name="$1"; shift
    dotnet "$dll" --data-dir "$tmp/data" --size 540x960 --offline --seed 3 --quit-after 5 --screenshot "$tmp/$name.png" "$@" >/dev/null
    convert "$tmp/$name.png" -resize 50% -strip -colors 255 "docs/$name.png"
    echo "docs/$name.png"
}
shoot menu
shoot popit --open popit
shoot trading --open trade
shoot store --open store
