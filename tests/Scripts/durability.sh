#!/usr/bin/env bash
# Durability of the progress store.
#  1. A child process counts up in the store and is killed with SIGKILL at a random moment, CYCLES times (default
#     100). After every kill the file must pass SQLite's integrity check, open without being moved aside, and hold
#     the last value the child acknowledged.
#  2. A child buys, earns, pays continues and spends boosters through the game's till and is killed the same way,
#     CYCLES times: the store must hold the coins and stock from before or after the change in flight, never coins
#     spent without the goods.
#  3. As root, on a small tmpfs: a data folder on a read-only file system, and a full disk at start and during play.
#     The game must still read the progress there, and never lose a value without naming it in the log.
#   tests/Scripts/durability.sh [CYCLES]        (SEED=N to repeat a run)
set -euo pipefail
cd "$(dirname "$0")/../.."
cycles=${1:-100}
seed=${SEED:-$RANDOM}
dotnet build tests/StoreCrash -c Release -nologo -v q >/dev/null
dotnet build src/Game.Desktop -c Release -nologo -v q >/dev/null
work=$(mktemp -d /tmp/gridblast-durability-XXXXXX)
fs="$work/fs"
cleanup() { mountpoint -q "$fs" 2>/dev/null && umount "$fs"; rm -rf "$work"; }
trap cleanup EXIT

echo "durability: $cycles kill -9 cycles, seed $seed"
dotnet tests/StoreCrash/bin/Release/net10.0/StoreCrash.dll run --cycles "$cycles" --seed "$seed" --folder "$work/crash"
echo "durability: $cycles kill -9 cycles during purchases and rewards, seed $seed"
dotnet tests/StoreCrash/bin/Release/net10.0/StoreCrash.dll shop --cycles "$cycles" --seed "$seed" --folder "$work/shop"
echo "durability: $cycles kill -9 cycles during whole-file saves (a level saved from the editor)"
dotnet tests/StoreCrash/bin/Release/net10.0/StoreCrash.dll saves "$cycles"

mkdir -p "$fs"
if [ "$(id -u)" != 0 ] || ! mount -t tmpfs -o size=2m tmpfs "$fs" 2>/dev/null; then
  echo "durability: not root (or no tmpfs): the read-only and full-disk checks are skipped"
  exit 0
fi

game() { dotnet src/Game.Desktop/bin/Release/net10.0/Gridblast.dll "$@" 2>&1; }
win() { game play --world 1 --level 1 --input tests/Scripts/w1l1-win.input --seconds 18 --data-dir "$1"; }
look() { game play --world 1 --level 1 --seconds 1 --data-dir "$1"; }
fill() { # fill the tmpfs, leaving $1 KB
  rm -f "$fs/fill"; local free; free=$(df -k --output=avail "$fs" | tail -1)
  dd if=/dev/zero of="$fs/fill" bs=1k count=$((free > $1 ? free - $1 : 0)) 2>/dev/null || true
}
fail() { echo "durability: $1"; exit 1; }

win "$fs/ro" | grep -q "WORLD1 = 2" || fail "the winning run did not open level 2"
mount -o remount,ro "$fs"
out=$(look "$fs/ro")
mount -o remount,rw "$fs"
grep -q "WORLD1 = 2" <<<"$out" || fail "a read-only data folder hid its progress: $out"
grep -q "cannot be written" <<<"$out" || fail "a read-only data folder was not reported: $out"
echo "durability: read-only data folder: progress read (WORLD1 = 2), one line says it cannot be saved"

win "$fs/full" >/dev/null
fill 0
out=$(look "$fs/full")
grep -q "WORLD1 = 2" <<<"$out" || fail "a full disk at start hid the progress: $out"
grep -q "will not be saved" <<<"$out" || fail "a full disk at start was not reported: $out"
echo "durability: disk full at start: progress read (WORLD1 = 2) and the log says it cannot be saved"

for keep in 24 32 40 48 56 64; do
  rm -rf "$fs/during" "$fs/fill"
  look "$fs/during" >/dev/null
  fill "$keep"
  out=$(win "$fs/during")
  rm -f "$fs/fill"
  after=$(look "$fs/during")
  if grep -q "WORLD1 = 2" <<<"$after"; then verdict="saved"
  elif grep -q "lost: .*'WORLD1'" <<<"$out"; then
    if grep -q "at exit" <<<"$out"; then verdict="not saved (writes failed in play and again at exit); the log names it"
    else verdict="not saved (the store could not open for writing); the log names it at exit"; fi
  else fail "with $keep KB free the win was neither saved nor named as lost: $out"; fi
  echo "durability: disk full during play ($keep KB free): the opened level was $verdict"
done
