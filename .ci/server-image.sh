#!/usr/bin/env bash
# Builds the leaderboard server's container image where a container engine answers. Without
# one, the same topology (PostgreSQL, two API nodes, two workers) runs as plain processes in
# the server's tests (QueueTopologyTests, with LOOPMOJI_PG), so there is nothing to do here.
set -euo pipefail
cd "$(dirname "$0")/.."

if ! command -v docker >/dev/null 2>&1 || ! docker info >/dev/null 2>&1; then
  echo "server image: no container engine; the process topology runs in the server's tests"
  exit 0
fi
rm -rf server/deploy/publish
# A runtime-specific publish adds to the lock files what a plain restore does not keep.
dotnet publish server -c Release -r linux-x64 --self-contained -p:RestoreLockedMode=false -o server/deploy/publish --nologo
docker build -t loopmoji-server server/deploy
echo "server image: built loopmoji-server"
